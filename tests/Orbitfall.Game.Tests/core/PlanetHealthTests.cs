using System.Numerics;
using GameCore;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.core;

public class PlanetHealthTests
{
    private static (GameTestWorld t, PlanetHealth health) OnePlanet(Action<GameCore.LevelFiles.LevelData.PlanetData>? tune = null)
    {
        var t = new GameTestWorld();
        var p = GameTestWorld.PlanetAt(0, 0, 10, 30);
        tune?.Invoke(p);
        // The ship starts far away so it never reaches the orbit to shoot.
        var level = GameTestWorld.Level(new Vector3(0, -400, 0), p);
        level.Player.MovementSpeed = 0.0001f;
        t.Load(level);
        t.Step();
        return (t, t.Find<PlanetHealth>());
    }

    [Fact]
    public void New_planet_starts_at_half_health_and_the_matching_size()
    {
        var (_, h) = OnePlanet(p => p.HealSpeed = 0f);
        Assert.Equal(10f, h.Health);
        Assert.Equal(10.5f, h.Transform.LocalScale.X, 4);
        h.Health = 20f;
        h.ApplySize();
        Assert.Equal(20f, h.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(1.25f, 1f, 120, 11.25f)]
    [InlineData(2f, 0.5f, 60, 10.5f)]
    [InlineData(12f, 1f, 120, 20f)] // clamped at the maximum (it fills at frame 100)
    public void Healing_follows_speed_times_curve(float healSpeed, float curveValue, int frames, float expected)
    {
        var (t, h) = OnePlanet(p =>
        {
            p.HealSpeed = healSpeed;
            p.HealCurve = AnimationCurve.Constant(curveValue);
        });
        t.Step(frames - 1); // the first frame healed already
        Assert.Equal(expected, h.Health, 3);
    }

    [Fact]
    public void Stunned_planet_does_not_heal_but_still_sizes_with_its_health()
    {
        var (t, h) = OnePlanet();
        h.IsStunned = true;
        float before = h.Health;
        t.Step(60);
        Assert.Equal(before, h.Health);
        h.Health = 0f;
        t.Step();
        Assert.Equal(1f, h.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Reaching_the_maximum_raises_filled_and_a_destroyed_planet_never_does()
    {
        var (t, h) = OnePlanet(p => p.HealSpeed = 0f);
        int filled = 0;
        h.onPlanetFilled += () => filled++;
        h.healSpeed = 5000f;
        t.Step();
        Assert.Equal(20f, h.Health);
        Assert.Equal(1, filled);
        h.BlowUp();
        t.Step(5);
        Assert.Equal(1, filled);
    }

    [Fact]
    public void Two_overlapping_hits_both_land_in_full()
    {
        var (t, h) = OnePlanet();
        h.IsStunned = true;
        h.Health = 10f;
        h.TakeDamage(2f);
        t.Step(20);
        h.TakeDamage(2f);
        t.Step(120);
        Assert.Equal(6f, h.Health, 4);
    }

    [Fact]
    public void Healing_between_damage_steps_stands()
    {
        var (t, h) = OnePlanet(p => p.HealSpeed = 1.2f);
        float start = h.Health;
        h.TakeDamage(2f);
        t.Step(20);
        h.TakeDamage(2f);
        t.Step(120);
        float healed = 1.2f * 140 / 120f;
        Assert.Equal(start - 4f + healed, h.Health, 3);
    }

    [Fact]
    public void Damage_past_zero_kills_at_the_first_step_below_zero_killed_before_destroyed()
    {
        var (t, h) = OnePlanet();
        h.IsStunned = true;
        h.Health = 10f;
        var order = new List<string>();
        h.onHealthChanged += () => order.Add($"changed at {h.Health}");
        int killedFrame = -1;
        h.onPlanetKilled += () =>
        {
            order.Add("killed");
            killedFrame = t.World.Time.FrameCount;
        };
        h.onPlanetDestroyed += () => order.Add("destroyed");
        int start = t.World.Time.FrameCount;
        h.TakeDamage(100f);
        Assert.Equal(new[] { "changed at 10" }, order); // raised before any change
        t.Step(60);
        Assert.Equal(new[] { "changed at 10", "killed", "destroyed" }, order);
        // A tenth of the eased way down already reaches zero: frame 4 of the 60-frame tween.
        Assert.Equal(start + 4, killedFrame);
        Assert.True(h.IsDestroyed);
        Assert.False(h.BlownUp);
        Assert.False(h.IsAlive()); // the object went at the end of that frame
    }

    [Fact]
    public void Blowing_up_raises_only_destroyed_keeps_the_object_and_is_final()
    {
        var (t, h) = OnePlanet();
        var order = new List<string>();
        h.onPlanetKilled += () => order.Add("killed");
        h.onPlanetDestroyed += () => order.Add("destroyed");
        h.BlowUp();
        h.BlowUp();
        h.TakeDamage(1000f);
        t.Step(120);
        Assert.Equal(new[] { "destroyed" }, order);
        Assert.True(h.IsAlive());
        Assert.True(h.BlownUp);
    }

    [Fact]
    public void Hit_position_follows_the_health_change_only_for_the_form_with_a_hitter()
    {
        var (_, h) = OnePlanet();
        var order = new List<string>();
        h.onHealthChanged += () => order.Add("changed");
        h.onPlanetHit += p => order.Add($"hit {p.X}");
        h.TakeDamage(1f);
        h.TakeDamage(1f, new Vector3(3, 0, 0));
        Assert.Equal(new[] { "changed", "changed", "hit 3" }, order);
    }

    [Theory]
    [InlineData(19f, false, true)]
    [InlineData(18.99f, false, false)]
    [InlineData(19f, true, false)]
    public void Almost_exploded_from_the_threshold_on_unless_destroyed(float health, bool destroyed, bool expected)
    {
        var (_, h) = OnePlanet();
        h.Health = health;
        if (destroyed)
            h.BlowUp();
        Assert.Equal(expected, h.IsAlmostExploded);
    }

    [Fact]
    public void A_damage_tween_stops_touching_a_destroyed_planet()
    {
        var (t, h) = OnePlanet();
        // Destroying the only planet wins the level; keep the success screen's own tweens out of the count.
        t.Find<GameCore.UI.LevelTransition>().Enabled = false;
        t.Find<GameCore.Records.StarsDisplay>().Enabled = false;
        h.TakeDamage(5f);
        t.Step(2);
        t.World.Destroy(h.SceneObject);
        t.Step();
        float frozen = h.Health;
        t.Step(60);
        Assert.Equal(frozen, h.Health);
        Assert.Equal(0, t.World.Tweens.ActiveCount);
    }
}
