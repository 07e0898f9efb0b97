using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>The templates every level copies (the ship, the bullet), made once per world.</summary>
public sealed class SharedTemplates
{
    public SharedTemplates(World world, GameAssets assets)
    {
        Ship = BuildShip(world, assets);
        Bullet = BuildBullet(world, assets);
        Rockets = new RocketTemplates(world, assets);
        PowerUps = new PowerUpTemplates(world, assets);
    }

    public SceneObject Ship { get; }
    public Bullet Bullet { get; }
    public RocketTemplates Rockets { get; }
    public PowerUpTemplates PowerUps { get; }

    private static SceneObject BuildShip(World world, GameAssets assets)
    {
        var ship = world.CreateTemplate("Ship");
        var movement = ship.AddComponent<OrbitalMovement>();
        movement.playerStats = assets.PlayerStats;
        ship.AddComponent<PlayerMono>();
        var shooter = ship.AddComponent<Shooter>();
        shooter.isPlayer = true;
        shooter.playerStats = assets.PlayerStats;
        shooter.orbitalMovement = movement;
        ship.AddComponent<PlayerBridgeUser>();
        ship.AddComponent<GameCore.Feedback.PlayerDisappearBehaviour>();

        var glow = world.CreateObject("EngineGlow", ship.Transform);
        var g = glow.AddComponent<SpriteRenderer>();
        g.Sprite = Sprite.Get(SpriteNames.Glow);
        g.Color = new Color4(0.45f, 0.85f, 1f, 0.45f);
        g.Size = new Vector2(1.6f, 1.6f);
        g.SortingOrder = 9;

        var hull = world.CreateObject("Hull", ship.Transform);
        var r = hull.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Get(SpriteNames.Ship);
        r.Color = Color4.White;
        r.Size = new Vector2(1.1f, 1.1f);
        r.SortingOrder = 10;
        // Movement turns the ship's local up across its path, so its local -x is the way it flies;
        // the art faces +x.
        r.AngleOffset = MathF.PI;
        return ship;
    }

    private static Bullet BuildBullet(World world, GameAssets assets)
    {
        var obj = world.CreateTemplate("Bullet");
        var bullet = obj.AddComponent<Bullet>();
        bullet.onShotEvent = assets.OnShotEvent;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Get(SpriteNames.Bullet);
        r.Color = new Color4(1f, 0.93f, 0.55f, 1f);
        r.Size = new Vector2(0.35f, 0.35f);
        r.SortingOrder = 8;
        return bullet;
    }
}
