using System.Numerics;
using GameCore;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.core;

public class PlanetHolderTests
{
    private static (GameTestWorld t, PlanetHolder holder, List<Planet> planets) ThreePlanets()
    {
        var t = new GameTestWorld();
        var level = GameTestWorld.Level(new Vector3(0, -400, 0),
            GameTestWorld.PlanetAt(-10, 0), GameTestWorld.PlanetAt(0, 0), GameTestWorld.PlanetAt(10, 0));
        level.Player.MovementSpeed = 0.0001f;
        t.Load(level);
        t.Step();
        return (t, t.Find<PlanetHolder>(), t.FindAll<Planet>());
    }

    [Fact]
    public void Registry_holds_every_planet_in_scene_order()
    {
        var (_, holder, planets) = ThreePlanets();
        Assert.Equal(planets, holder.Planets);
    }

    [Fact]
    public void Planet_left_drops_one_missing_planet_per_call()
    {
        var (t, holder, planets) = ThreePlanets();
        t.World.Destroy(planets[0].SceneObject);
        t.World.Destroy(planets[2].SceneObject);
        t.Step();
        // The ship circles the middle planet, which lives, so only these calls clean the list.
        Assert.False(holder.PlanetLeft());
        Assert.Equal(2, holder.Planets.Count);
        Assert.False(holder.PlanetLeft());
        Assert.Equal(new[] { planets[1] }, holder.Planets);
        Assert.True(holder.PlanetLeft());
    }

    [Fact]
    public void An_empty_registry_wins_once_while_playing_and_never_after_a_fail()
    {
        var (_, holder, _) = ThreePlanets();
        int wins = 0;
        GameManager.OnLevelSuccess += () => wins++;
        holder.Planets.Clear();
        GameManager.LevelStart();
        Assert.True(holder.PlanetLeft());
        Assert.True(holder.PlanetLeft());
        Assert.Equal(1, wins);

        GameManager.LevelStart();
        GameManager.LevelFail();
        Assert.True(holder.PlanetLeft());
        Assert.Equal(1, wins);
    }

    [Fact]
    public void A_blown_up_planet_stays_registered()
    {
        var (t, holder, planets) = ThreePlanets();
        planets[1].PlanetHealth!.BlowUp();
        t.Step(5);
        Assert.Contains(planets[1], holder.Planets);
        Assert.True(holder.PlanetLeft());
    }

    [Fact]
    public void Registry_relays_killed_then_destroyed_and_only_destroyed_for_a_blow_up()
    {
        var (t, holder, planets) = ThreePlanets();
        var order = new List<string>();
        // Every planet's flag, so the relay is seen to come after the planet going now is marked, and only it.
        holder.onPlanetKilled += () => order.Add("killed");
        holder.onPlanetDestroyed += () => order.Add($"destroyed (flags {string.Join(",", planets.Select(p => p.PlanetHealth!.IsDestroyed ? 1 : 0))})");
        planets[0].PlanetHealth!.TakeDamage(1000f);
        t.Step();
        Assert.Equal(new[] { "killed", "destroyed (flags 1,0,0)" }, order);
        order.Clear();
        planets[1].PlanetHealth!.BlowUp();
        Assert.Equal(new[] { "destroyed (flags 1,1,0)" }, order);
    }
}
