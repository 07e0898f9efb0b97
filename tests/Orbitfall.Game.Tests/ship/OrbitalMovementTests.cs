using System.Numerics;
using GameCore;
using GameCore.Player;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.ship;

public class OrbitalMovementTests
{
    // One planet at the origin, 12 positions of radius 4, the ship starting near a chosen index.
    private static (GameTestWorld t, OrbitalMovement m, Planet planet) ShipNear(int index, float speed = 10f, int segments = 12)
    {
        var t = new GameTestWorld();
        t.Assets.PlayerStats.FireRate = 0.0001f; // keep the planet alive and still
        var p = GameTestWorld.PlanetAt(0, 0, 4, segments);
        p.HealSpeed = 0f;
        var angle = index / (float)segments * MathF.PI * 2f;
        var start = new Vector3(4 * MathF.Sin(angle) * 1.05f, 4 * MathF.Cos(angle) * 1.05f, 0);
        var level = GameTestWorld.Level(start, p);
        level.Player.MovementSpeed = speed;
        t.Load(level);
        t.Step();
        return (t, t.Find<OrbitalMovement>(), t.Find<Planet>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    public void Snap_picks_the_closest_planet_and_orbit_index(int index)
    {
        var (_, m, planet) = ShipNear(index);
        Assert.Same(planet, m.CurrentPlanet);
        Assert.Equal(index, m.Index);
        Assert.False(m.Clockwise);
    }

    [Fact]
    public void Anticlockwise_heads_for_the_closest_position_then_falls_and_wraps_below_zero()
    {
        var (t, m, planet) = ShipNear(1, speed: 1000f);
        var seen = new List<int> { m.Index };
        for (int i = 0; i < 6; i++)
        {
            t.Step();
            seen.Add(m.Index);
        }
        // Landing on a position takes one frame, noticing it and advancing the index the next;
        // -1 stands for one frame before wrapping to the last index.
        Assert.Equal(new[] { 1, 0, 0, -1, 11, 10, 10 }, seen);
        Assert.Equal(planet.GetOrbitPositions()[10], m.Transform.Position);
    }

    [Fact]
    public void Clockwise_heads_for_the_next_position_and_wraps_past_the_last()
    {
        var (t, m, planet) = ShipNear(10, speed: 1000f);
        m.Clockwise = true;
        var indices = new HashSet<int>();
        for (int i = 0; i < 8; i++)
        {
            t.Step();
            indices.Add(m.Index);
        }
        Assert.Contains(11, indices);
        Assert.Contains(12, indices); // one frame at n before wrapping to 0
        Assert.Contains(0, indices);
        Assert.Contains(1, indices);
    }

    [Fact]
    public void Standing_on_the_target_only_advances_the_index_that_frame()
    {
        var (t, m, planet) = ShipNear(3, speed: 1000f); // its first frame landed on position 3
        var pos = m.Transform.Position;
        var rot = m.Transform.Rotation;
        Assert.Equal(planet.GetOrbitPositions()[3], pos);
        t.Step();
        Assert.Equal(2, m.Index);
        Assert.Equal(pos, m.Transform.Position);
        Assert.Equal(rot, m.Transform.Rotation);
    }

    [Fact]
    public void Reversing_heads_back_to_the_position_passed_last()
    {
        var (t, m, planet) = ShipNear(6, speed: 1000f); // landed on 6
        t.Step(); // now heading for 5
        Assert.Equal(5, m.Index);
        m.movementSpeed = 2f;
        t.Step(2);
        m.Clockwise = true;
        var before = Vector3.Distance(m.Transform.Position, planet.GetOrbitPositions()[6]);
        t.Step();
        Assert.True(Vector3.Distance(m.Transform.Position, planet.GetOrbitPositions()[6]) < before);
    }

    [Theory]
    [InlineData(false, false, 10f)]
    [InlineData(true, false, 20f)] // bridge factor 2
    [InlineData(false, true, 24f)] // holding: boosted speed
    [InlineData(true, true, 24f)] // holding replaces the bridge factor
    public void Speed_depends_on_bridge_and_hold(bool passing, bool holding, float expected)
    {
        var (t, m, planet) = ShipNear(6, speed: 10f);
        t.Assets.PlayerStats.BoostedSpeed = 24f;
        var p = planet.GetOrbitPositions();
        m.Transform.Position = p[6] + (p[5] - p[6]) * 0.2f; // well short of position 5
        m.ChangeMovement(planet, 5, clockwise: false, passingBridge: passing);
        t.World.InputSource = new ScriptedDevices { Pointer = new Vector2(270, 700), PointerHeld = holding };
        var before = m.Transform.Position;
        t.Step();
        float moved = Vector3.Distance(before, m.Transform.Position);
        Assert.Equal(expected * GameTestWorld.Dt, moved, 3);
    }

    [Fact]
    public void Pass_complete_is_raised_once_within_reach_of_the_target()
    {
        var (t, m, planet) = ShipNear(6, speed: 10f);
        int complete = 0, started = 0;
        m.onPassComplete += () => complete++;
        m.onPassStarted += () => started++;
        m.ChangeMovement(planet, 2, false, passingBridge: true);
        Assert.Equal(1, started);
        t.Step(300);
        Assert.Equal(1, complete);
        Assert.False(m.PassingBridge);
    }

    [Fact]
    public void A_ship_whose_planet_vanished_moves_to_the_next_one_over_a_pass()
    {
        var t = new GameTestWorld();
        t.Assets.PlayerStats.FireRate = 0.0001f;
        var a = GameTestWorld.PlanetAt(0, 0, 3, 12);
        var b = GameTestWorld.PlanetAt(10, 0, 3, 12);
        a.HealSpeed = b.HealSpeed = 0f;
        t.Load(GameTestWorld.Level(new Vector3(-3, 0, 0), a, b));
        t.Step();
        var m = t.Find<OrbitalMovement>();
        var planets = t.FindAll<Planet>();
        int started = 0, complete = 0;
        m.onPassStarted += () => started++;
        m.onPassComplete += () => complete++;
        t.World.Destroy(planets[0].SceneObject);
        t.Step(); // destroyed at the end of this frame
        t.Step(); // registry drops it: the snap gives up this frame
        Assert.Null(m.CurrentPlanet);
        t.Step(); // the snap succeeds
        Assert.Same(planets[1], m.CurrentPlanet);
        Assert.True(m.PassingBridge);
        t.Step(240);
        Assert.Equal(1, started);
        Assert.Equal(1, complete);
    }
}
