using System.Numerics;
using GameCore;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Events;

namespace Orbitfall.Game.Tests.ship;

public class ShootingTests
{
    private static (GameTestWorld t, PlanetHealth health, Shooter shooter) Range(float fireRate = 4f, int pool = 16)
    {
        var t = new GameTestWorld();
        t.Assets.PlayerStats.FireRate = fireRate;
        t.Assets.PlayerStats.Damage = 2;
        var p = GameTestWorld.PlanetAt(0, 0, 4, 12);
        p.HealSpeed = 0f;
        p.MaxHealth = 1000f;
        var level = GameTestWorld.Level(new Vector3(0, 4, 0), p);
        level.BulletPoolSize = pool;
        level.BulletSpeed = 8f;
        t.Load(level);
        return (t, t.Find<PlanetHealth>(), t.Find<Shooter>());
    }

    [Fact]
    public void A_hit_raises_the_channel_then_damages_then_reports_the_player_hit()
    {
        var (t, health, _) = Range();
        var order = new List<string>();
        t.Assets.OnShotEvent.AddListener(e => order.Add($"channel dmg={e.damage} health={health.Health}"));
        health.onHealthChanged += () => order.Add("damaged");
        Bullet.OnPlayerShot += () => order.Add("player");
        Bullet.OnPlayerShotPosition += _ => order.Add("position");
        t.Step(120);
        Assert.True(order.Count >= 4);
        Assert.Equal(new[] { "channel dmg=2 health=500", "damaged", "player", "position" }, order.Take(4));
    }

    [Fact]
    public void Fire_rate_spaces_the_shots_and_each_raises_on_shot()
    {
        var (t, _, _) = Range(fireRate: 4f);
        int shots = 0;
        Shooter.OnShot += () => shots++;
        t.Step(1); // the first shot goes at once
        Assert.Equal(1, shots);
        t.RunSeconds(1.0);
        Assert.Equal(5, shots); // at 0, .25, .5, .75, 1.0
    }

    [Fact]
    public void Not_shootable_holds_fire_and_resumes_when_switched_back()
    {
        var (t, _, _) = Range();
        int shots = 0;
        Shooter.OnShot += () => shots++;
        t.Step();
        t.Assets.PlayerStats.IsShootable = false;
        t.RunSeconds(1);
        int held = shots;
        t.Assets.PlayerStats.IsShootable = true;
        t.Step(2);
        Assert.Equal(1, held);
        Assert.Equal(2, shots);
    }

    [Fact]
    public void Bullet_damage_is_copied_when_fired()
    {
        var (t, health, _) = Range(fireRate: 1f);
        t.Step(); // fired with damage 2
        t.Assets.PlayerStats.Damage = 50;
        var hits = new List<int>();
        t.Assets.OnShotEvent.AddListener(e => hits.Add(e.damage));
        t.RunSeconds(0.9);
        Assert.Equal(new[] { 2 }, hits);
    }

    [Fact]
    public void A_bullet_whose_target_vanished_disappears_silently()
    {
        var (t, health, _) = Range(fireRate: 1f);
        int hits = 0;
        t.Assets.OnShotEvent.AddListener(_ => hits++);
        t.Step();
        t.World.Destroy(health.SceneObject);
        t.Step(120);
        Assert.Equal(0, hits);
        var bullets = new List<Bullet>();
        t.Find<BulletPool>().SceneObject.GetComponentsInChildren(bullets, includeInactive: true);
        Assert.All(bullets, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Only_player_bullets_report_player_hits_but_every_hit_raises_the_channel()
    {
        var (t, _, shooter) = Range();
        shooter.isPlayer = false;
        int channel = 0, player = 0;
        t.Assets.OnShotEvent.AddListener(_ => channel++);
        Bullet.OnPlayerShot += () => player++;
        t.RunSeconds(1);
        Assert.True(channel > 0);
        Assert.Equal(0, player);
    }

    [Fact]
    public void Direct_shoot_does_not_raise_on_shot()
    {
        var (t, health, shooter) = Range(fireRate: 0.001f);
        t.Step();
        int shots = 0;
        Shooter.OnShot += () => shots++;
        shooter.Shoot(health.Transform);
        Assert.Equal(0, shots);
    }
}
