using System.Numerics;
using GameCore;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.ship;

public class BridgeCrossingTests
{
    private sealed class Taps : IInputSource
    {
        public bool Tap;
        public bool PointerPress;
        public Vector2 Pointer = new(270, 700);

        public void Sample(InputState state)
        {
            state.PointerPosition = Pointer;
            state.SpacePressed = Tap;
            state.SetPrimary(PointerPress);
            Tap = false;
            PointerPress = false;
        }
    }

    // Planet A at the origin, B to the right; the bridge joins A's position 7 with B's position 22.
    private static (GameTestWorld t, OrbitalMovement m, PlayerBridgeUser user, List<Planet> planets, Taps taps) Setup()
    {
        var t = new GameTestWorld();
        t.Assets.PlayerStats.FireRate = 0.001f;
        var a = GameTestWorld.PlanetAt(0, 0, 5, 30);
        var b = GameTestWorld.PlanetAt(14, 0, 5, 30);
        a.HealSpeed = b.HealSpeed = 0f;
        var start = new Orbit(5, 30).Evaluate(7 / 30f);
        var level = GameTestWorld.Level(new Vector3(start.X, start.Y, 0), a, b);
        level.Player.MovementSpeed = 0.01f; // stays at the bridge end
        level.Bridges.Add(new LevelData.BridgeData { EndA = new Vector3(5, 1, 0), EndB = new Vector3(9, -1, 0) });
        var taps = new Taps();
        t.World.InputSource = taps;
        t.Load(level);
        t.Step();
        return (t, t.Find<OrbitalMovement>(), t.Find<PlayerBridgeUser>(), t.FindAll<Planet>(), taps);
    }

    [Fact]
    public void A_tap_at_a_bridge_end_sends_the_ship_to_the_other_planet()
    {
        var (t, m, user, planets, taps) = Setup();
        int started = 0;
        m.onPassStarted += () => started++;
        taps.Tap = true;
        t.Step();
        Assert.Same(planets[1], m.CurrentPlanet);
        Assert.Equal(22, m.Index);
        Assert.True(m.PassingBridge);
        Assert.True(user.BridgeUsed);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Bridges_stay_locked_during_the_crossing_and_one_second_after_and_not_while_paused()
    {
        var (t, m, user, planets, taps) = Setup();
        m.movementSpeed = 10f;
        taps.Tap = true;
        t.Step();
        int complete = 0;
        m.onPassComplete += () => complete++;
        while (complete == 0)
            t.Step();
        Assert.True(user.BridgeUsed);
        t.World.Time.TimeScale = 0f;
        t.Step(240);
        Assert.True(user.BridgeUsed);
        t.World.Time.TimeScale = 1f;
        t.RunSeconds(0.9);
        Assert.True(user.BridgeUsed);
        t.RunSeconds(0.2);
        Assert.False(user.BridgeUsed);
    }

    [Fact]
    public void A_second_tap_during_the_crossing_does_nothing()
    {
        var (t, m, _, planets, taps) = Setup();
        taps.Tap = true;
        t.Step();
        taps.Tap = true;
        t.Step();
        Assert.Same(planets[1], m.CurrentPlanet);
        Assert.Equal(22, m.Index);
    }

    // The pointer rests on a button over the whole screen: its press is the button's, while the tap
    // key is a key, wherever the pointer is.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Over_the_interface_only_a_key_tap_crosses(bool byKey, bool crosses)
    {
        var (t, m, _, planets, taps) = Setup();
        var canvas = t.World.CreateObject("canvas").AddComponent<Canvas>();
        var img = t.World.CreateObject("button", canvas.Transform).AddComponent<Image>();
        var rect = img.Rect!;
        rect.AnchoredPosition = Vector2.Zero;
        rect.Size = new Vector2(540, 960);
        t.Step();
        if (byKey)
            taps.Tap = true;
        else
            taps.PointerPress = true;
        t.Step();
        Assert.Same(crosses ? planets[1] : planets[0], m.CurrentPlanet);
    }

    // The ship is moved off the end by hand, as a fast pass would take it; a tap that comes a moment
    // late still crosses, one that comes later is a miss.
    [Theory]
    [InlineData(0.05, true)]
    [InlineData(0.12, true)]
    [InlineData(0.25, false)]
    public void A_tap_just_after_passing_an_end_still_crosses_it(double late, bool crosses)
    {
        var (t, m, user, planets, taps) = Setup();
        Assert.NotNull(user.LitEnd);
        m.Transform.Position = planets[0].GetOrbitPositions()[0];
        t.Step();
        Assert.Null(user.LitEnd);
        t.RunSeconds(late - GameTestWorld.Dt);
        taps.Tap = true;
        t.Step();
        Assert.Same(crosses ? planets[1] : planets[0], m.CurrentPlanet);
        Assert.Equal(!crosses, user.missMark!.IsShown);
    }

    [Fact]
    public void A_tap_away_from_any_bridge_end_does_nothing_but_show_the_miss_mark()
    {
        var (t, m, user, planets, taps) = Setup();
        m.Transform.Position = planets[0].GetOrbitPositions()[0];
        t.RunSeconds(PlayTuning.LateTapSeconds + 0.05); // past the grace of the end just left
        Assert.Null(user.LitEnd);
        Assert.False(user.missMark!.IsShown);
        taps.Tap = true;
        t.Step();
        Assert.Same(planets[0], m.CurrentPlanet);
        Assert.True(user.missMark.IsShown);
        t.RunSeconds(MissMark.Seconds + 0.05);
        Assert.False(user.missMark.IsShown);
    }

    // The end a tap would cross from is lit while the ship is in reach, and goes back as it was
    // once the crossing locks the bridges; a tap that crosses shows no miss mark.
    [Fact]
    public void The_bridge_end_in_reach_is_lit_until_the_ship_crosses()
    {
        var (t, m, user, planets, taps) = Setup();
        var near = t.Find<OrbitBridge>().orbitConnectors[0];
        var marker = near.GetComponent<SpriteRenderer>()!;
        Assert.Same(near, user.LitEnd);
        Assert.Equal(PlayerBridgeUser.LitColor, marker.Color);

        taps.Tap = true;
        t.Step();

        Assert.Same(planets[1], m.CurrentPlanet);
        Assert.False(user.missMark!.IsShown);
        t.Step();
        Assert.Null(user.LitEnd);
        Assert.NotEqual(PlayerBridgeUser.LitColor, marker.Color);
    }

    [Fact]
    public void The_end_on_the_far_planet_is_never_used_from_the_near_orbit()
    {
        var (t, m, _, planets, taps) = Setup();
        var far = t.Find<OrbitBridge>().orbitConnectors[1];
        m.Transform.Position = far.Transform.Position; // standing on B's end while circling A
        t.RunSeconds(PlayTuning.LateTapSeconds + 0.05); // past the grace of A's end, just left
        taps.Tap = true;
        t.Step();
        Assert.Same(planets[0], m.CurrentPlanet);
    }

    [Fact]
    public void Only_the_first_end_in_range_counts_even_if_a_usable_one_is_also_in_range()
    {
        // A's right point (5, 0) and B's left point (5.6, 0) lie 0.6 apart. The bridge built first
        // joins B to C, so B's end is the first collider the query returns; A's own end to C is
        // in range too, yet the tap does nothing.
        var t = new GameTestWorld();
        t.Assets.PlayerStats.FireRate = 0.001f;
        var a = GameTestWorld.PlanetAt(0, 0, 5, 4);
        var b = GameTestWorld.PlanetAt(10.6f, 0, 5, 4);
        var c = GameTestWorld.PlanetAt(5.3f, -14, 5, 4);
        a.HealSpeed = b.HealSpeed = c.HealSpeed = 0f;
        var level = GameTestWorld.Level(new Vector3(5.05f, 0, 0), a, b, c);
        level.Player.MovementSpeed = 0.001f;
        level.Bridges.Add(new LevelData.BridgeData { EndA = new Vector3(5.6f, 0, 0), EndB = new Vector3(5.3f, -9, 0) });
        level.Bridges.Add(new LevelData.BridgeData { EndA = new Vector3(5f, 0, 0), EndB = new Vector3(5.3f, -9, 0) });
        var taps = new Taps();
        t.World.InputSource = taps;
        t.Load(level);
        t.Step();
        var m = t.Find<OrbitalMovement>();
        var planets = t.FindAll<Planet>();
        Assert.Same(planets[0], m.CurrentPlanet);

        taps.Tap = true;
        t.Step();
        Assert.Same(planets[0], m.CurrentPlanet);
        Assert.False(m.PassingBridge);
    }

    [Theory]
    // Four positions per orbit: the bridge runs from A's right point to B's left point.
    [InlineData(0f, false)] // straight across: next (up) and previous (down) deviate equally, so it falls
    [InlineData(1f, true)] // rising up and to the right: the next position (up) continues it
    [InlineData(-1f, false)] // falling down and to the right: the previous position (down) continues it
    public void Crossing_direction_continues_the_crossing_and_ties_fall(float bOffsetY, bool expected)
    {
        var t = new GameTestWorld();
        var level = GameTestWorld.Level(new Vector3(0, -300, 0),
            GameTestWorld.PlanetAt(0, 0, 5, 4), GameTestWorld.PlanetAt(14, bOffsetY, 5, 4));
        level.Bridges.Add(new LevelData.BridgeData { EndA = new Vector3(5, 0, 0), EndB = new Vector3(9, bOffsetY, 0) });
        t.Load(level);
        t.Step();
        var bridge = t.Find<OrbitBridge>();
        var target = bridge.orbitConnectors[1];
        int targetIndex = target.Planet!.Orbit.GetIndexByPercent(target.SegmentPercent);
        Assert.Equal(3, targetIndex);
        Assert.Equal(expected, PlayerBridgeUser.Clockwise(bridge.orbitConnectors[0], target, targetIndex));
    }
}
