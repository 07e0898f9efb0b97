using System.Numerics;
using GameCore.Feedback;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// Assembles a level scene from its level file and the shared templates, one subsystem's feature
/// after another (<see cref="Features"/>). Every object exists before any component runs (the scene
/// is built in one batch), so the registry finds all planets on its creation and movers find the
/// registry on theirs.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// A level scene's features, in the order they are made. Components get each stage (creation,
    /// activation, start, every frame) and hear each event in creation order, so this order is
    /// theirs: the record is read before anything uses it, the level screens launch the level before
    /// the start screen or the ready moment holds it (the ready moment, before the ship, lets go
    /// before the ship reads the frame's input), the frame of the level (screens, bars, fade) comes before the
    /// level's own objects, and the sounds of the game's events come last, hearing each event after
    /// everything it changes.
    /// </summary>
    public static readonly IReadOnlyList<LevelFeature> Features = new LevelFeature[]
    {
        new("level info", b => b.World.CreateObject("Level Info").AddComponent<LevelInfo>().Set(b.Level, b.Difficulty)),
        new("record", LevelScreensBuilder.BuildRecord),
        new("score", b => b.World.CreateObject("Level Score").AddComponent<GameCore.Records.LevelScore>().level = b.Level),
        new("sound controller", b => FeedbackScene.BuildSoundController(b.World, b.Assets)),
        new("feedback", b => FeedbackScene.Build(b.World, b.Assets)),
        new("level screens", LevelScreensBuilder.BuildTransition),
        new("game bar", LevelScreensBuilder.BuildGameBar),
        new("progression", b => ProgressionHud.Build(b.World, b.GameBar!, b.Level, b.Assets)),
        new("tutorial hint", LevelScreensBuilder.BuildHint),
        new("end screens", LevelScreensBuilder.BuildEndScreens),
        new("start screen", LevelScreensBuilder.BuildStartScreen),
        new("ready moment", LevelScreensBuilder.BuildReadyMoment),
        new("pause screen", b => LevelScreensBuilder.BuildPauseScreen(b.World)),
        new("settings screen", LevelScreensBuilder.BuildSettingsScreen),
        new("fade", LevelScreensBuilder.BuildSceneFade),
        new("camera", b => BuildCamera(b.World, b.Level)),
        new("planets", BuildPlanets),
        new("bridges", BuildBridges),
        new("bullets", BuildBullets),
        new("ship", BuildShip),
        new("power-ups", b => PowerUpScene.Build(b.World, b.Level, b.Assets, b.Templates)),
        new("economy", b => EconomyHud.Build(b.World, b.Level, b.Assets, b.Templates)),
        new("event sounds", b => FeedbackScene.BuildSounds(b.World, b.Assets)),
    };

    /// <param name="difficulty">The factor the campaign already applied to the planets, kept for tools.</param>
    public static void Build(World world, LevelData level, GameAssets assets, SharedTemplates templates, float difficulty = 1f)
    {
        var build = new LevelBuild(world, level, assets, templates, difficulty);
        foreach (var feature in Features)
            feature.Build(build);
    }

    private static void BuildPlanets(LevelBuild b)
    {
        b.World.CreateObject("PlanetHolder").AddComponent<PlanetHolder>();
        var built = new Dictionary<string, PlanetHealth>();
        foreach (var p in b.Level.Planets)
            built.TryAdd(p.Name, BuildPlanet(b.World, p).PlanetHealth!);
        foreach (var p in b.Level.Planets)
        {
            if (p.Guards.Length > 0 && built.TryGetValue(p.Name, out var guard) && built.TryGetValue(p.Guards, out var guarded) && guard != guarded)
                guard.Guard(guarded, p.WakeBelow);
        }
    }

    private static void BuildBridges(LevelBuild b)
    {
        for (int i = 0; i < b.Level.Bridges.Count; i++)
            BuildBridge(b.World, b.Level.Bridges[i], i);
    }

    private static void BuildBullets(LevelBuild b)
    {
        var pool = b.World.CreateObject("BulletPool").AddComponent<BulletPool>();
        pool.objectTemplate = b.Templates.Bullet;
        pool.initialCount = b.Level.BulletPoolSize;
    }

    private static void BuildShip(LevelBuild b)
    {
        var level = b.Level;
        var ship = b.World.Instantiate(b.Templates.Ship);
        ship.Name = "Player";
        ship.Transform.Position = level.Player.Position;
        var movement = ship.GetComponent<OrbitalMovement>()!;
        movement.movementSpeed = level.Player.MovementSpeed;
        movement.bridgeSpeedMultiplier = level.Player.BridgeSpeedMultiplier;
        movement.rotationThreshold = level.Player.RotationThreshold;
        movement.rotationSpeed = level.Player.RotationSpeed;
        ship.GetComponent<Shooter>()!.bulletSpeed = level.BulletSpeed;
        ship.GetComponent<PlayerBridgeUser>()!.checkRadius = level.Player.CheckRadius;
    }

    private static void BuildCamera(World world, LevelData level)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = PlayArea.CameraPosition(level);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = PlayArea.CameraSize(level);
        cam.BackgroundColor = Color4.FromRgb(0x070B1A);
        obj.AddComponent<CameraShakeUser>();
    }

    private static Planet BuildPlanet(World world, LevelData.PlanetData data)
    {
        var obj = world.CreateObject("Planet " + data.Name);
        obj.Transform.Position = data.Position;
        var planet = obj.AddComponent<Planet>();
        planet.orbit = new Orbit(data.OrbitRadius, data.Segments);
        var health = obj.AddComponent<PlanetHealth>();
        planet.planetHealth = health;
        health.maxHealth = data.MaxHealth;
        health.healSpeed = data.HealSpeed;
        health.planetScale = data.StartFraction;
        health.wakeAt = data.WakeAt;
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
        var animator = model.AddComponent<Animator>();
        model.AddComponent<AnimationRandomizer>();

        var look = obj.AddComponent<PlanetLook>();
        look.planetHealth = health;
        look.body = body;
        look.glow = glow;
        look.animator = animator;
        look.baseColor = data.BodyColor;

        var vfx = obj.AddComponent<DamageVFXController>();
        planet.damageVFXController = vfx;
        vfx.particleSystems = new[] { EffectPresets.HitShimmer(world, obj.Transform, data.BodyColor) };
        vfx.chargeParticles = new[] { EffectPresets.Charge(world, obj.Transform, data.BodyColor) };
        vfx.killParticle = EffectPresets.KillBurst(world, obj.Transform, data.BodyColor);
        vfx.explosionParticle = EffectPresets.Explosion(world, obj.Transform, data.BodyColor, data.ExplosionDuration);
        vfx.planetAnimator = animator;

        var kill = obj.AddComponent<PlanetKillBehaviour>();
        kill.damageVFXController = vfx;
        kill.objectsToClose = new[] { model, glowObj };

        var hit = obj.AddComponent<HitVFXController>();
        hit.planetHealth = health;
        hit.hitParticle = EffectPresets.HitFlash(world, obj.Transform, data.BodyColor);

        var warning = obj.AddComponent<PlanetWarningFX>();
        warning.planetHealth = health;
        warning.modelTransform = model.Transform;

        PlanetGauge.Build(world, obj, health);
        return planet;
    }

    private static void BuildBridge(World world, LevelData.BridgeData data, int index)
    {
        var obj = world.CreateObject($"Bridge {index + 1}");
        var bridge = obj.AddComponent<OrbitBridge>();
        bridge.lineColor = data.Color;
        var line = obj.GetComponent<LineRenderer>()!;
        line.StartWidth = line.EndWidth = BridgeWidth;
        line.SortingOrder = -5;
        foreach (var end in new[] { data.EndA, data.EndB })
        {
            var c = world.CreateObject("End", obj.Transform);
            c.Transform.Position = end;
            c.AddComponent<OrbitConnector>();
            c.AddComponent<SphereCollider>().Radius = ConnectorRadius;
            var marker = c.AddComponent<SpriteRenderer>();
            marker.Sprite = Sprite.Get(SpriteNames.Ring);
            marker.Color = data.Color;
            marker.Size = new Vector2(0.7f, 0.7f);
            marker.SortingOrder = -4;
        }
    }

    private const float BridgeWidth = 0.14f;
    private const float ConnectorRadius = 0.25f;
}
