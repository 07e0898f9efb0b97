using System.Numerics;
using GameCore.Feedback;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// What the strike power-ups show on a planet: frost while stunned, a burn while the laser holds
/// it, a crackle when lightning strikes. Added only where a planet has none of its own yet.
/// </summary>
internal static class PowerUpEffects
{
    public static readonly Color4 FrostBlue = Color4.FromRgb(0xBFE8FF);
    public static readonly Color4 LaserRed = Color4.FromRgb(0xFF4F6D);
    public static readonly Color4 BoltBlue = Color4.FromRgb(0xA8D8FF);

    /// <summary>The ice shell's size against the planet's (1): its rime reaches a little past the rim.</summary>
    public const float FrostSize = 1.3f;

    public static void AddToPlanets(World world)
    {
        var effects = new List<DamageVFXController>();
        world.FindObjectsOfType(effects, includeInactive: true);
        foreach (var vfx in effects)
        {
            var t = vfx.Transform;
            if (vfx.freezeObj is null)
            {
                var frost = world.CreateObject("Frost", t);
                var sprite = frost.AddComponent<SpriteRenderer>();
                sprite.Sprite = Sprite.Get(SpriteNames.Frost);
                sprite.Color = FrostBlue.WithAlpha(0f);
                // On the planet's own object, so it swells and shrinks with the planet's health.
                sprite.Size = new Vector2(FrostSize, FrostSize);
                sprite.SortingOrder = 3;
                frost.SetActive(false);
                vfx.freezeObj = frost;
                vfx.freezeSprite = sprite;
            }
            vfx.laserParticle ??= LaserBurn(world, t);
            vfx.lightningParticle ??= Crackle(world, t);
        }
    }

    private static ParticleSystem LaserBurn(World world, Transform parent)
    {
        var ps = Make(world, parent, "LaserBurn", SpriteNames.Spark, max: 90);
        ps.Duration = 1f;
        ps.Looping = true;
        ps.EmissionRate = 60f;
        ps.StartLifetime = (0.25f, 0.5f);
        ps.StartSpeed = (0.4f, 1.2f);
        ps.StartSize = (0.06f, 0.12f);
        ps.ShapeRadius = 0.5f;
        ps.StartColor = Color4.Lerp(LaserRed, Color4.White, 0.4f);
        ps.EndColor = LaserRed.WithAlpha(0f);
        CalmParticles.On(ps);
        return ps;
    }

    private static ParticleSystem Crackle(World world, Transform parent)
    {
        var ps = Make(world, parent, "Crackle", SpriteNames.Spark, max: 40);
        ps.Duration = 0.1f;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 24) };
        ps.StartLifetime = (0.2f, 0.45f);
        ps.StartSpeed = (0.8f, 2.2f);
        ps.StartSize = (0.05f, 0.11f);
        ps.ShapeRadius = 0.45f;
        ps.StartColor = Color4.Lerp(BoltBlue, Color4.White, 0.5f);
        ps.EndColor = BoltBlue.WithAlpha(0f);
        ps.SizeOverLifetime = 0.3f;
        CalmParticles.On(ps);
        return ps;
    }

    private static ParticleSystem Make(World world, Transform parent, string name, string sprite, int max)
    {
        var ps = world.CreateObject(name, parent).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Sprite = Sprite.Get(sprite);
        ps.SortingOrder = 24;
        ps.MaxParticles = max;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>A beam or bolt: a line template that the power-up copies for each use.</summary>
    public static LineRenderer Line(World world, string name, Color4 color, float startWidth, float endWidth)
    {
        var line = world.CreateTemplate(name).AddComponent<LineRenderer>();
        line.StartWidth = startWidth;
        line.EndWidth = endWidth;
        line.StartColor = color;
        line.EndColor = Color4.Lerp(color, Color4.White, 0.5f);
        line.SortingOrder = 12;
        return line;
    }
}
