using System.Numerics;
using GameCore;
using GameCore.Player;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.core;

public class PlanetEffectsTests
{
    private static (GameTestWorld t, List<PlanetHealth> healths) Level(params (float x, float y)[] at)
    {
        var t = new GameTestWorld();
        var planets = at.Select(p =>
        {
            var d = GameTestWorld.PlanetAt(p.x, p.y, 4, 20);
            d.HealSpeed = 0f;
            d.ExplosionDuration = 2f;
            return d;
        }).ToArray();
        var level = GameTestWorld.Level(new Vector3(0, -300, 0), planets);
        level.Player.MovementSpeed = 0.001f;
        t.Load(level);
        t.Step();
        return (t, t.FindAll<PlanetHealth>());
    }

    [Fact]
    public void A_filled_planet_semi_fails_after_half_its_explosion_and_fails_after_all_of_it()
    {
        var (t, h) = Level((0, 0), (12, 0));
        double semi = -1, fail = -1;
        GameManager.OnLevelSemiFail += () => semi = t.World.Time.Time;
        GameManager.OnLevelFail += () => fail = t.World.Time.Time;
        GameManager.LevelStart();
        h[0].Health = h[0].MaxHealth - 0.0001f;
        h[0].healSpeed = 1f;
        t.Step(); // fills in this frame
        double filledAt = t.World.Time.Time;
        Assert.True(h[0].BlownUp);
        t.RunSeconds(2.1);

        Assert.Equal(1.0, semi - filledAt, 2);
        Assert.Equal(2.0, fail - filledAt, 2);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.False(h[1].IsAlive()); // wiped out by the full-health damage
        Assert.True(h[0].IsAlive()); // the blown-up planet stays
        Assert.False(GameManager.IsLevelPlaying);
    }

    [Fact]
    public void A_single_planet_level_that_fills_still_deals_its_damage_then_fails()
    {
        var (t, h) = Level((0, 0));
        bool failed = false;
        GameManager.OnLevelFail += () => failed = true;
        GameManager.LevelStart();
        h[0].Health = h[0].MaxHealth;
        t.Step();
        t.RunSeconds(2.1);
        Assert.True(failed);
        Assert.True(h[0].IsAlive());
        Assert.True(h[0].Health < 1f); // its own health ran down, but it is not killed again
        Assert.False(h[0].GetComponent<LineRenderer>()!.Enabled);
    }

    [Fact]
    public void Filling_removes_its_bridges_in_the_same_frame_and_the_ship_shrinks_at_the_half_failure()
    {
        var t = new GameTestWorld();
        var a = GameTestWorld.PlanetAt(0, 0, 4, 20);
        var b = GameTestWorld.PlanetAt(12, 0, 4, 20);
        a.HealSpeed = b.HealSpeed = 0f;
        var level = GameTestWorld.Level(new Vector3(0, 4, 0), a, b);
        level.Bridges.Add(new GameCore.LevelFiles.LevelData.BridgeData { EndA = new Vector3(4, 0, 0), EndB = new Vector3(8, 0, 0) });
        t.Assets.PlayerStats.FireRate = 0.001f;
        t.Load(level);
        t.Step();
        GameManager.LevelStart();
        var h = t.FindAll<PlanetHealth>();
        var bridge = t.Find<OrbitBridge>();
        h[1].Health = h[1].MaxHealth;
        t.Step();
        Assert.False(bridge.IsAlive());
        var ship = t.Find<PlayerMono>();
        t.RunSeconds(2.1);
        Assert.Equal(0f, ship.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(10f, 0f, 0.5f, 0f)]
    [InlineData(0f, -3f, 0f, -0.5f)]
    [InlineData(0f, 0f, 0f, 0f)] // a hit from the very centre: at the parent's origin
    public void The_hit_effect_sits_on_the_side_facing_the_shooter(float hx, float hy, float ex, float ey)
    {
        var (_, h) = Level((0, 0));
        var hit = h[0].GetComponent<HitVFXController>()!;
        Vector3 spawned = default;
        hit.onVFXSpawned += p => spawned = p;
        hit.OnHit(new Vector3(hx, hy, 0));
        var local = hit.hitParticle!.Transform.LocalPosition;
        Assert.Equal(ex, local.X, 4);
        Assert.Equal(ey, local.Y, 4);
        Assert.Equal(hit.hitParticle.Transform.Position, spawned);
        Assert.True(hit.hitParticle.IsPlaying);
    }

    [Fact]
    public void The_warning_pulse_runs_while_almost_exploded_and_restores_the_model_exactly()
    {
        var (t, h) = Level((0, 0));
        var warning = h[0].GetComponent<PlanetWarningFX>()!;
        var model = warning.modelTransform!;
        var rest = model.LocalScale;
        h[0].IsStunned = true;
        h[0].Health = 19.5f;
        t.Step(17);
        Assert.NotEqual(rest, model.LocalScale);
        h[0].Health = 10f;
        t.Step();
        Assert.Equal(rest, model.LocalScale);
        Assert.False(t.World.Tweens.IsTweening(model));
    }

    [Fact]
    public void Charge_particles_play_steadily_while_almost_exploded_and_stop_after()
    {
        var (t, h) = Level((0, 0));
        var charge = h[0].GetComponent<DamageVFXController>()!.chargeParticles[0];
        h[0].IsStunned = true;
        h[0].Health = 19.5f;
        for (int i = 0; i < 5; i++)
        {
            t.Step();
            Assert.True(charge.IsPlaying);
        }
        h[0].Health = 5f;
        t.Step();
        Assert.False(charge.IsPlaying);
    }

    [Fact]
    public void The_kill_burst_is_detached_and_outlives_its_planet()
    {
        var (t, h) = Level((0, 0), (12, 0));
        var kill = h[0].GetComponent<DamageVFXController>()!.killParticle!;
        h[0].IsStunned = true;
        h[0].TakeDamage(1000f);
        t.Step(5);
        Assert.False(h[0].IsAlive());
        Assert.True(kill.IsAlive());
        Assert.Null(kill.Transform.Parent);
        Assert.True(kill.ParticleCount > 0);
    }
}
