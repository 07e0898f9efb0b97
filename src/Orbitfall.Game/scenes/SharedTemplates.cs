using System.Numerics;
using GameCore.Feedback;
using GameCore.Player;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>The templates every level copies (the ship, the bullet), made once per world.</summary>
public sealed class SharedTemplates
{
    /// <summary>The player's ship across, in world units: as long as a first escort rocket, which is never smaller.</summary>
    public const float ShipSize = 1.25f;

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
        var trail = ship.AddComponent<ShipTrail>();
        trail.dots = new SpriteRenderer[6];
        for (int i = 0; i < trail.dots.Length; i++)
        {
            var dot = world.CreateObject("Trail", ship.Transform).AddComponent<SpriteRenderer>();
            dot.Sprite = Sprite.Get(SpriteNames.Glow);
            float fade = 1f - i / (float)trail.dots.Length;
            dot.Color = new Color4(0.55f, 0.88f, 1f, 0.5f * fade);
            dot.Size = new Vector2(0.9f * fade + 0.3f, 0.9f * fade + 0.3f);
            dot.SortingOrder = 8;
            dot.Enabled = false;
            trail.dots[i] = dot;
        }
        var bridges = ship.AddComponent<PlayerBridgeUser>();
        var miss = world.CreateObject("Miss Mark", ship.Transform);
        var ring = miss.AddComponent<SpriteRenderer>();
        ring.Sprite = Sprite.Get(SpriteNames.Ring);
        ring.Color = new Color4(1f, 0.58f, 0.48f, 0f);
        ring.SortingOrder = 11;
        var mark = miss.AddComponent<MissMark>();
        mark.ring = ring;
        bridges.missMark = mark;
        ship.AddComponent<GameCore.Feedback.PlayerDisappearBehaviour>();

        var glow = world.CreateObject("EngineGlow", ship.Transform);
        var g = glow.AddComponent<SpriteRenderer>();
        g.Sprite = Sprite.Get(SpriteNames.Glow);
        g.Color = new Color4(0.45f, 0.85f, 1f, 0.45f);
        g.Size = new Vector2(1.9f, 1.9f);
        g.SortingOrder = 9;

        // A pale rim behind the hull, so the ship reads against dark space and bright planets alike.
        var rim = world.CreateObject("Outline", ship.Transform).AddComponent<SpriteRenderer>();
        rim.Sprite = Sprite.Get(SpriteNames.Ship);
        rim.Color = new Color4(0.55f, 0.9f, 1f, 0.95f);
        rim.Size = new Vector2(ShipSize * 1.22f, ShipSize * 1.22f);
        rim.SortingOrder = 10;
        rim.AngleOffset = MathF.PI;

        var hull = world.CreateObject("Hull", ship.Transform);
        var r = hull.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Get(SpriteNames.Ship);
        r.Color = Color4.White;
        r.Size = new Vector2(ShipSize, ShipSize);
        r.SortingOrder = 10;
        // Movement turns the ship's local up across its path, so its local -x is the way it flies;
        // the art faces +x.
        r.AngleOffset = MathF.PI;
        AddBoostFlame(world, ship, g, Color4.White, nozzle: 0.26f, length: 1.45f, width: 0.7f, order: 9);
        return ship;
    }

    /// <summary>
    /// The flame a ship shows while the boost is held, out of the engine at local x
    /// <paramref name="nozzle"/>; <paramref name="glow"/>, if any, brightens with it.
    /// </summary>
    internal static BoostFlame AddBoostFlame(World world, SceneObject ship, SpriteRenderer? glow, Color4 color,
        float nozzle, float length, float width, int order)
    {
        var sprite = world.CreateObject("BoostFlame", ship.Transform).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Get(SpriteNames.Flame);
        sprite.Color = color;
        sprite.SortingOrder = order;
        // The art's root is at its +x; turned like the hull, it faces the engine.
        sprite.AngleOffset = MathF.PI;
        var boost = ship.AddComponent<BoostFlame>();
        boost.flame = sprite;
        boost.glow = glow;
        boost.nozzle = nozzle;
        boost.length = length;
        boost.width = width;
        return boost;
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
