using System.Numerics;
using GameCore.Feedback;
using GameCore.Player;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// Assembles a level scene from its level file and the shared templates. Every object exists before
/// any component runs (the scene is built in one batch), so the registry finds all planets on its
/// creation and movers find the registry on theirs.
/// </summary>
public static class LevelSceneBuilder
{
    public static void Build(World world, LevelData level, GameAssets assets, SharedTemplates templates)
    {
        world.CreateObject("Level").AddComponent<LevelStarter>();
        BuildCamera(world, level);
        world.CreateObject("PlanetHolder").AddComponent<PlanetHolder>();
        foreach (var p in level.Planets)
            BuildPlanet(world, p);

        var poolObj = world.CreateObject("BulletPool");
        var pool = poolObj.AddComponent<BulletPool>();
        pool.objectTemplate = templates.Bullet;
        pool.initialCount = level.BulletPoolSize;

        var ship = world.Instantiate(templates.Ship);
        ship.Name = "Player";
        ship.Transform.Position = level.Player.Position;
        var movement = ship.GetComponent<OrbitalMovement>()!;
        movement.movementSpeed = level.Player.MovementSpeed;
        movement.bridgeSpeedMultiplier = level.Player.BridgeSpeedMultiplier;
        movement.rotationThreshold = level.Player.RotationThreshold;
        movement.rotationSpeed = level.Player.RotationSpeed;
        ship.GetComponent<Shooter>()!.bulletSpeed = level.BulletSpeed;
    }

    private static void BuildCamera(World world, LevelData level)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(level.CameraPosition, -10f);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = level.CameraSize;
        cam.BackgroundColor = Color4.FromRgb(0x070B1A);
    }

    private static Planet BuildPlanet(World world, LevelData.PlanetData data)
    {
        var obj = world.CreateObject("Planet " + data.Name);
        obj.Transform.Position = data.Position;
        var planet = obj.AddComponent<Planet>();
        planet.orbit = new Orbit(data.OrbitRadius, data.Segments);
        var health = obj.GetComponent<PlanetHealth>() ?? obj.AddComponent<PlanetHealth>();
        planet.planetHealth = health;
        health.maxHealth = data.MaxHealth;
        health.healSpeed = data.HealSpeed;
        health.planetScale = data.StartFraction;
        health.healCurve = data.HealCurve;
        health.healthPercentToExplode = data.ExplodePercent;
        health.explosionScale = data.ExplosionScale;

        var orbit = obj.AddComponent<OrbitRenderer>();
        orbit.lineThickness = data.LineThickness;
        orbit.lineColor = data.OrbitColor;
        obj.GetComponent<LineRenderer>()!.SortingOrder = -10;

        var glowObj = world.CreateObject("Glow", obj.Transform);
        var glow = glowObj.AddComponent<SpriteRenderer>();
        glow.Sprite = Sprite.Get(SpriteNames.Glow);
        glow.Size = new Vector2(1.9f, 1.9f);
        glow.SortingOrder = -2;

        var model = world.CreateObject("Model", obj.Transform);
        var body = model.AddComponent<SpriteRenderer>();
        body.Sprite = Sprite.Get(SpriteNames.Planet);
        body.Color = data.BodyColor;
        body.SortingOrder = 0;

        var look = obj.AddComponent<PlanetLook>();
        look.planetHealth = health;
        look.body = body;
        look.glow = glow;
        look.baseColor = data.BodyColor;
        return planet;
    }
}
