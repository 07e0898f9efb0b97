using System.Numerics;
using GameCore;
using GameCore.LevelFiles;
using GameCore.Player;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.core;

public class BridgeTests
{
    // Two planets of 30 positions, radius 5, 14 apart on the x axis, joined by one bridge.
    private static (GameTestWorld t, OrbitBridge bridge, OrbitConnector a, OrbitConnector b, List<Planet> planets) Pair(
        Vector3 endA, Vector3 endB, Vector3? playerStart = null)
    {
        var t = new GameTestWorld();
        var pa = GameTestWorld.PlanetAt(0, 0, 5, 30);
        var pb = GameTestWorld.PlanetAt(14, 0, 5, 30);
        pa.HealSpeed = pb.HealSpeed = 0f;
        var level = GameTestWorld.Level(playerStart ?? new Vector3(0, 5.2f, 0), pa, pb);
        level.Bridges.Add(new LevelData.BridgeData { EndA = endA, EndB = endB });
        t.Assets.PlayerStats.FireRate = 0.001f;
        t.Load(level);
        t.Step();
        var bridge = t.Find<OrbitBridge>();
        return (t, bridge, bridge.orbitConnectors[0], bridge.orbitConnectors[1], t.FindAll<Planet>());
    }

    [Fact]
    public void Ends_snap_to_the_nearest_orbit_position_of_the_nearest_planet_before_the_line_is_drawn()
    {
        var (_, bridge, a, b, planets) = Pair(new Vector3(5.3f, 0.4f, 0), new Vector3(8.8f, -0.3f, 0));
        Assert.Same(planets[0], a.Planet);
        Assert.Same(planets[1], b.Planet);
        Assert.Equal(7f / 30f, a.SegmentPercent); // (5, 0) is position 7.5: 7 at (4.95, 1.05) is the nearer
        Assert.Equal(planets[0].GetOrbitPositions()[7], a.Transform.Position);
        Assert.Equal(22, planets[1].Orbit.GetIndexByPercent(b.SegmentPercent));
        var line = bridge.GetComponent<LineRenderer>()!;
        Assert.Equal(a.Transform.Position, line.GetPosition(0));
        Assert.Equal(b.Transform.Position, line.GetPosition(1));
        Assert.Same(bridge, a.OrbitBridge);
    }

    [Fact]
    public void An_end_equally_far_from_several_positions_takes_the_lowest_index()
    {
        // At the centre of a 4-position orbit every position is exactly 5 away.
        var t = new GameTestWorld();
        var level = GameTestWorld.Level(new Vector3(0, -300, 0),
            GameTestWorld.PlanetAt(0, 0, 5, 4), GameTestWorld.PlanetAt(14, 0, 5, 4));
        level.Bridges.Add(new LevelData.BridgeData { EndA = Vector3.Zero, EndB = new Vector3(9, 0, 0) });
        t.Load(level);
        t.Step();
        var a = t.Find<OrbitBridge>().orbitConnectors[0];
        Assert.Equal(0f, a.SegmentPercent);
        Assert.Equal(new Vector3(0, 5, 0), a.Transform.Position);
    }

    [Fact]
    public void A_connector_between_two_planets_at_equal_distance_takes_the_first_registered()
    {
        var (_, _, a, _, planets) = Pair(new Vector3(7, 0, 0), new Vector3(9, 0, 0));
        Assert.Same(planets[0], a.Planet);
    }

    [Fact]
    public void Sibling_of_a_foreign_connector_is_none()
    {
        var (t, bridge, a, b, _) = Pair(new Vector3(5, 0, 0), new Vector3(9, 0, 0));
        Assert.Same(b, bridge.GetSibling(a));
        Assert.Same(a, bridge.GetSibling(b));
        var stranger = t.World.CreateObject("x").AddComponent<OrbitConnector>();
        Assert.Null(bridge.GetSibling(stranger));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void Killing_or_blowing_up_either_planet_removes_the_bridge_at_the_end_of_that_frame(int which, bool blowUp)
    {
        var (t, bridge, a, b, planets) = Pair(new Vector3(5, 0, 0), new Vector3(9, 0, 0), new Vector3(0, -300, 0));
        var health = planets[which].PlanetHealth!;
        bool aliveInFrame = false;
        if (blowUp)
        {
            health.BlowUp();
            aliveInFrame = bridge.IsAlive();
            t.Step();
        }
        else
        {
            health.Health = 0.5f;
            health.TakeDamage(100f);
            t.Step(); // the kill comes at the tween's first step, in this frame
        }
        if (blowUp)
            Assert.True(aliveInFrame);
        Assert.False(bridge.IsAlive());
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void A_bridge_between_live_planets_stays()
    {
        var (t, bridge, _, _, planets) = Pair(new Vector3(5, 0, 0), new Vector3(9, 0, 0));
        planets[0].PlanetHealth!.TakeDamage(1f);
        t.Step(120);
        Assert.True(bridge.IsAlive());
    }

    // Three planets in a row, West-Middle-East, with several bridges on each side of Middle.
    private static (GameTestWorld t, List<Planet> planets, List<OrbitBridge> west, List<OrbitBridge> east) Row(int perSide)
    {
        var t = new GameTestWorld();
        var planetData = new[] { GameTestWorld.PlanetAt(0, 0, 5, 30), GameTestWorld.PlanetAt(14, 0, 5, 30), GameTestWorld.PlanetAt(28, 0, 5, 30) };
        foreach (var p in planetData)
            p.HealSpeed = 0f;
        var level = GameTestWorld.Level(new Vector3(0, -300, 0), planetData);
        for (int i = 0; i < perSide; i++)
        {
            level.Bridges.Add(new LevelData.BridgeData { EndA = new Vector3(5, 0, 0), EndB = new Vector3(9, 0, 0) });
            level.Bridges.Add(new LevelData.BridgeData { EndA = new Vector3(19, 0, 0), EndB = new Vector3(23, 0, 0) });
        }
        t.Assets.PlayerStats.FireRate = 0.001f;
        t.Load(level);
        t.Step();
        var bridges = t.FindAll<OrbitBridge>();
        var planets = t.FindAll<Planet>().OrderBy(p => p.Transform.Position.X).ToList();
        return (t, planets, bridges.Where(b => ReferenceEquals(b.orbitConnectors[0].Planet, planets[0])).ToList(),
            bridges.Where(b => ReferenceEquals(b.orbitConnectors[1].Planet, planets[2])).ToList());
    }

    [Fact]
    public void A_planet_going_takes_exactly_its_own_bridges_and_their_ends_leave_the_holder()
    {
        var (t, planets, west, east) = Row(perSide: 6);
        var holder = t.Find<PlanetHolder>();
        Assert.Equal(24, holder.ConnectorCount);

        planets[0].PlanetHealth!.BlowUp();
        t.Step();
        Assert.All(west, b => Assert.False(b.IsAlive()));
        Assert.All(east, b => Assert.True(b.IsAlive()));
        Assert.Equal(12, holder.ConnectorCount);

        planets[2].PlanetHealth!.Health = 0.5f;
        planets[2].PlanetHealth!.TakeDamage(100f);
        t.Step();
        Assert.All(east, b => Assert.False(b.IsAlive()));
        Assert.Equal(0, holder.ConnectorCount);
    }

    [Fact]
    public void A_bridge_switched_off_and_on_again_listens_once_and_an_off_one_is_left_alone()
    {
        var (t, planets, west, east) = Row(perSide: 2);
        var holder = t.Find<PlanetHolder>();
        west[0].SceneObject.SetActive(false);
        west[0].SceneObject.SetActive(true);
        west[1].SceneObject.SetActive(false);
        Assert.Equal(6, holder.ConnectorCount);

        planets[0].PlanetHealth!.BlowUp();
        t.Step();
        Assert.False(west[0].IsAlive());
        Assert.True(west[1].IsAlive()); // off while its planet went, so it never heard
        Assert.All(east, b => Assert.True(b.IsAlive()));
        Assert.Equal(4, holder.ConnectorCount);
    }
}
