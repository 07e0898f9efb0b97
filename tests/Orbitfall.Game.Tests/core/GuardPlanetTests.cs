using System.Numerics;
using GameCore;
using GameCore.Player;

namespace Orbitfall.Game.Tests.core;

/// <summary>A guard sleeps until the planet it guards weakens, then shields it until shot down.</summary>
public class GuardPlanetTests
{
    // The ship starts on the hub; the guard sits on a far orbit, out of the hub's way.
    private static (GameTestWorld t, PlanetHealth hub, PlanetHealth guard) HubAndGuard(float wakeBelow, float hubHealth = 40f)
    {
        var t = new GameTestWorld();
        var hub = GameTestWorld.PlanetAt(0, 0, 3, 12);
        hub.Name = "Hub";
        hub.MaxHealth = hubHealth;
        hub.HealSpeed = 0.5f;
        var guard = GameTestWorld.PlanetAt(0, 20, 3, 12);
        guard.Name = "Guard";
        guard.MaxHealth = 1000f;
        guard.HealSpeed = 0f;
        guard.Guards = "Hub";
        guard.WakeBelow = wakeBelow;
        t.Load(GameTestWorld.Level(new Vector3(0, 3, 0), hub, guard));
        var healths = t.FindAll<PlanetHealth>();
        return (t, healths.Single(h => h.Guarded is null), healths.Single(h => h.Guarded is not null));
    }

    private static void RunWhile(GameTestWorld t, double seconds, Func<bool> condition)
    {
        for (int i = 0; i < seconds / GameTestWorld.Dt && condition(); i++)
            t.Step();
    }

    [Fact]
    public void The_guard_wakes_when_the_hub_falls_below_its_share_and_shields_it_from_fire_and_healing()
    {
        var (t, hub, guard) = HubAndGuard(wakeBelow: 0.3f);
        int woke = 0;
        guard.onPlanetWoke += () => woke++;
        t.Step();
        Assert.True(guard.IsAsleep);
        Assert.Equal(float.PositiveInfinity, guard.SleepLeft);
        Assert.False(hub.IsShielded);

        RunWhile(t, 30, () => guard.IsAsleep);
        Assert.False(guard.IsAsleep, "the ship shoots the hub down past the share");
        Assert.Equal(1, woke);
        Assert.True(hub.Health < hub.MaxHealth * 0.3f);
        Assert.True(hub.IsShielded && hub.IsAsleep);
        Assert.Equal(float.PositiveInfinity, hub.SleepLeft);

        // Shielded, the hub neither heals nor takes the ship's fire, not even the hits still in
        // their damage tween when the shield rose: a ship left there loses the level.
        float held = hub.Health;
        int shots = 0;
        Shooter.OnShot += () => shots++;
        t.RunSeconds(1);
        hub.TakeDamage(5f);
        t.RunSeconds(1);
        Assert.Equal(held, hub.Health);
        Assert.False(hub.IsDestroyed);
        Assert.Equal(0, shots);
    }

    // The floating labels on show, by text.
    private static List<string> Callouts(GameTestWorld t) =>
        t.FindAll<TarnwickGames.FloatingText.FloatingCanvas>().Where(c => c.SceneObject.ActiveInHierarchy && c.text is not null)
            .Select(c => c.text!.Text).ToList();

    [Fact]
    public void Shooting_the_guard_down_drops_the_shield()
    {
        var (t, hub, guard) = HubAndGuard(wakeBelow: 0.3f);
        RunWhile(t, 30, () => guard.IsAsleep);
        Assert.True(hub.IsShielded);
        t.Step();
        Assert.Contains(GameCore.Feedback.PlanetLook.ShieldedText, Callouts(t));
        guard.TakeDamage(guard.Health + 1f);
        t.RunSeconds(1);
        Assert.True(guard.IsDestroyed);
        Assert.False(hub.IsShielded);
        Assert.Contains(GameCore.Feedback.PlanetLook.ShieldDownText, Callouts(t));
        Assert.False(hub.IsAsleep);
        Assert.Equal(0f, hub.SleepLeft);
        float before = hub.Health;
        hub.TakeDamage(1f);
        t.RunSeconds(1);
        Assert.True(hub.Health < before + 0.5f * 1f, "damage lands again");
    }

    [Fact]
    public void A_guard_with_no_share_to_wait_for_is_awake_and_shields_from_the_start()
    {
        var (t, hub, guard) = HubAndGuard(wakeBelow: 0f);
        t.Step();
        Assert.False(guard.IsAsleep);
        Assert.True(hub.IsShielded);
    }

    [Fact]
    public void After_a_kill_with_every_planet_asleep_the_ship_goes_to_one_that_wakes_by_the_clock_not_to_a_waiting_guard()
    {
        var t = new GameTestWorld();
        var first = GameTestWorld.PlanetAt(0, 0, 3, 12);
        first.HealSpeed = 0f;
        first.MaxHealth = 2f;
        var hub = GameTestWorld.PlanetAt(0, 30, 3, 12);
        hub.Name = "Hub";
        hub.WakeAt = 60f;
        var guard = GameTestWorld.PlanetAt(0, -12, 3, 12);
        guard.Guards = "Hub";
        guard.WakeBelow = 0.2f;
        t.Load(GameTestWorld.Level(new Vector3(0, 3, 0), first, hub, guard));
        var ship = t.Find<PlayerMono>().OrbitalMovement!;
        t.RunSeconds(3);
        Assert.Equal(new Vector3(0, 30, 0), ship.CurrentPlanet!.Transform.Position);
    }
}
