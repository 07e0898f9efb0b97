/*
 * Follows a planet through its sleep and waking, and checks how the ship treats it meanwhile.
 * OnOrbit places the ship on the orbit of a single sleeper, so holding fire is a decision and not
 * a matter of range. The last two tests build several planets to compare the choice of target
 * after a kill with the choice at level start, which follow different rules.
 */
using System.Numerics;
using GameCore;
using GameCore.Player;

namespace Orbitfall.Game.Tests.core;

/// <summary>A planet that sleeps for the first seconds of play: shielded, not healing, not shot at.</summary>
public class SleepingPlanetTests
{
    /// <summary>
    /// No frame is stepped here, so the sleep has not begun to count when a test gets the planet.
    /// The maximum of 1000 gives a starting health of 500, enough to outlast the shots.
    /// </summary>
    private static (GameTestWorld t, PlanetHealth health) OnOrbit(float wakeAt, float healSpeed)
    {
        var t = new GameTestWorld();
        var p = GameTestWorld.PlanetAt(0, 0, 4, 12);
        p.HealSpeed = healSpeed;
        p.MaxHealth = 1000f;
        p.WakeAt = wakeAt;
        t.Load(GameTestWorld.Level(new Vector3(0, 4, 0), p));
        return (t, t.Find<PlanetHealth>());
    }

    /// <summary>
    /// The checks bracket the waking: about 0.91 s of play is before the 1 s mark and about 1.11 s
    /// after it. The 100 damage must be dropped, not held back until waking, or health could not
    /// end above its start.
    /// </summary>
    [Fact]
    public void Asleep_it_neither_heals_nor_takes_damage_and_wakes_once_after_its_seconds_of_play()
    {
        var (t, h) = OnOrbit(wakeAt: 1f, healSpeed: 6f);
        int woke = 0;
        h.onPlanetWoke += () => woke++;
        t.Step();
        float start = h.Health;
        h.TakeDamage(100f);
        t.RunSeconds(0.9);
        Assert.True(h.IsAsleep);
        Assert.Equal(start, h.Health);
        Assert.Equal(0, woke);
        t.RunSeconds(0.2);
        Assert.False(h.IsAsleep);
        Assert.Equal(1, woke);
        Assert.True(h.Health > start, "awake, it heals");
        t.RunSeconds(1);
        Assert.Equal(1, woke);
    }

    /// <summary>
    /// RunSeconds keeps stepping frames at a time scale of 0, so five such seconds must add nothing
    /// to the sleep.
    /// </summary>
    [Fact]
    public void Its_sleep_counts_scaled_time_so_a_paused_level_does_not_wake_it()
    {
        var (t, h) = OnOrbit(wakeAt: 1f, healSpeed: 0f);
        t.Step();
        t.World.Time.TimeScale = 0f;
        t.RunSeconds(5);
        Assert.True(h.IsAsleep);
        t.World.Time.TimeScale = 1f;
        t.RunSeconds(1.1);
        Assert.False(h.IsAsleep);
    }

    /// <summary>
    /// With no healing, one hit is enough to bring health below the initial 500.
    /// </summary>
    [Fact]
    public void The_ship_holds_fire_at_a_sleeping_planet_and_opens_up_when_it_wakes()
    {
        var (t, h) = OnOrbit(wakeAt: 1f, healSpeed: 0f);
        int shots = 0;
        Shooter.OnShot += () => shots++;
        t.RunSeconds(0.9);
        Assert.Equal(0, shots);
        t.RunSeconds(1);
        Assert.True(shots > 0);
        t.RunSeconds(1);
        Assert.True(h.Health < 500f);
    }

    /// <summary>
    /// The ship starts at (0, -3), 5 units from the sleeper and 17 from the planet awake, so
    /// distance alone would pick the wrong one. The first planet has just 1 health and dies early
    /// in the 3 seconds, long before the sleeper's 60 are up.
    /// </summary>
    [Fact]
    public void After_a_kill_the_ship_goes_to_the_nearest_planet_awake_not_a_nearer_one_asleep()
    {
        var t = new GameTestWorld();
        var first = GameTestWorld.PlanetAt(0, 0, 3, 12);
        first.HealSpeed = 0f;
        first.MaxHealth = 2f;
        var sleeper = GameTestWorld.PlanetAt(0, -8, 3, 12);
        sleeper.WakeAt = 60f;
        var awake = GameTestWorld.PlanetAt(0, 14, 3, 12);
        awake.HealSpeed = 0f;
        t.Load(GameTestWorld.Level(new Vector3(0, -3, 0), first, sleeper, awake));
        var ship = t.Find<PlayerMono>().OrbitalMovement!;
        t.Step();
        Assert.Equal(new Vector3(0, 0, 0), ship.CurrentPlanet!.Transform.Position);
        t.RunSeconds(3);
        Assert.Equal(new Vector3(0, 14, 0), ship.CurrentPlanet!.Transform.Position);
    }

    /// <summary>
    /// Sleep does not count at the start: home is 3 units from the ship, the planet awake 9.
    /// </summary>
    [Fact]
    public void A_level_starts_the_ship_on_the_nearest_planet_even_a_sleeping_one()
    {
        var t = new GameTestWorld();
        var home = GameTestWorld.PlanetAt(0, 0, 3, 12);
        home.WakeAt = 5f;
        var awake = GameTestWorld.PlanetAt(0, 12, 3, 12);
        t.Load(GameTestWorld.Level(new Vector3(0, 3, 0), home, awake));
        t.Step();
        Assert.Equal(Vector3.Zero, t.Find<PlayerMono>().OrbitalMovement!.CurrentPlanet!.Transform.Position);
    }
}
