using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>
/// The particle effects of planets, tuned here in one place. Sizes and speeds are in the emitter's
/// own units: effects under a planet grow with it, detached ones keep the size they left with.
/// </summary>
public static class EffectPresets
{
    public static ParticleSystem HitSparks(World world, Transform parent, Color4 tint)
    {
        var ps = Make(world, parent, "HitSparks", SpriteNames.Spark, sorting: 20, max: 48);
        ps.Duration = 0.05f;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 12) };
        ps.StartLifetime = (0.25f, 0.5f);
        ps.StartSpeed = (0.6f, 1.6f);
        ps.StartSize = (0.07f, 0.13f);
        ps.ShapeRadius = 0.03f;
        ps.StartColor = Color4.Lerp(tint, Color4.FromRgb(0xFFF2C0), 0.75f);
        ps.EndColor = tint.WithAlpha(0f);
        ps.SizeOverLifetime = 0.3f;
        CalmParticles.On(ps);
        return ps;
    }

    /// <summary>A shimmer over the whole planet on every hit.</summary>
    public static ParticleSystem HitShimmer(World world, Transform parent, Color4 tint)
    {
        var ps = Make(world, parent, "HitShimmer", SpriteNames.Spark, sorting: 18, max: 32);
        ps.Duration = 0.05f;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 5) };
        ps.StartLifetime = (0.2f, 0.35f);
        ps.StartSpeed = (0.05f, 0.2f);
        ps.StartSize = (0.03f, 0.06f);
        ps.ShapeRadius = 0.45f;
        ps.StartColor = Color4.Lerp(tint, Color4.White, 0.7f).WithAlpha(0.8f);
        ps.EndColor = tint.WithAlpha(0f);
        CalmParticles.On(ps);
        return ps;
    }

    /// <summary>A flash on the surface facing the shooter, with sparks spraying from it.</summary>
    public static ParticleSystem HitFlash(World world, Transform parent, Color4 tint)
    {
        var ps = Make(world, parent, "HitFlash", SpriteNames.Glow, sorting: 21, max: 8);
        ps.Duration = 0.05f;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 1) };
        ps.StartLifetime = (0.16f, 0.16f);
        ps.StartSpeed = (0f, 0f);
        ps.StartSize = (0.45f, 0.45f);
        ps.StartColor = new Color4(1f, 0.97f, 0.85f, 1f);
        ps.EndColor = Color4.Lerp(tint, Color4.White, 0.5f).WithAlpha(0f);
        ps.SizeOverLifetime = 1.8f;
        // The glow is a flash: reduced motion leaves only the (calmer) sparks.
        CalmParticles.On(ps, share: 0f);
        HitSparks(world, ps.Transform, tint);
        return ps;
    }

    public static ParticleSystem KillBurst(World world, Transform parent, Color4 tint)
    {
        var ps = Make(world, parent, "KillBurst", SpriteNames.Spark, sorting: 22, max: 160);
        ps.Duration = 1.2f;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 70), new ParticleBurst(0.08f, 30) };
        ps.StartLifetime = (0.5f, 1.1f);
        ps.StartSpeed = (0.6f, 2.4f);
        ps.StartSize = (0.05f, 0.14f);
        ps.ShapeRadius = 0.1f;
        ps.StartColor = Color4.Lerp(tint, Color4.White, 0.35f);
        ps.EndColor = tint.WithAlpha(0f);
        ps.SizeOverLifetime = 0.2f;
        CalmParticles.On(ps);
        return ps;
    }

    public static ParticleSystem Explosion(World world, Transform parent, Color4 tint, float duration)
    {
        var ps = Make(world, parent, "Explosion", SpriteNames.Glow, sorting: 23, max: 220);
        ps.Duration = duration;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 90), new ParticleBurst(duration * 0.15f, 60), new ParticleBurst(duration * 0.35f, 40) };
        ps.StartLifetime = (duration * 0.3f, duration * 0.8f);
        ps.StartSpeed = (0.3f, 1.6f);
        ps.StartSize = (0.12f, 0.4f);
        ps.ShapeRadius = 0.3f;
        ps.StartColor = new Color4(1f, 0.92f, 0.7f, 1f);
        ps.EndColor = Color4.Lerp(tint, Color4.FromRgb(0xFF3A1E), 0.6f).WithAlpha(0f);
        ps.SizeOverLifetime = 2.2f;
        // The burst must still be seen, as a glow rather than a blinding flash.
        CalmParticles.On(ps, share: 0.25f);
        return ps;
    }

    public static ParticleSystem Charge(World world, Transform parent, Color4 tint)
    {
        var ps = Make(world, parent, "Charge", SpriteNames.Spark, sorting: 19, max: 120);
        ps.Duration = 1f;
        ps.Looping = true;
        ps.EmissionRate = 70f;
        ps.StartLifetime = (0.35f, 0.6f);
        // Sparks start around the planet and fall inward: energy gathering.
        ps.StartSpeed = (-1.5f, -0.9f);
        ps.StartSize = (0.05f, 0.1f);
        ps.ShapeRadius = 1f;
        ps.StartColor = new Color4(1f, 0.9f, 0.6f, 0.3f);
        ps.EndColor = Color4.Lerp(tint, Color4.FromRgb(0xFF5A3C), 0.5f).WithAlpha(1f);
        ps.SizeOverLifetime = 1.6f;
        CalmParticles.On(ps);
        return ps;
    }

    private static ParticleSystem Make(World world, Transform parent, string name, string sprite, int sorting, int max)
    {
        var obj = world.CreateObject(name, parent);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Sprite = Sprite.Get(sprite);
        ps.SortingOrder = sorting;
        ps.MaxParticles = max;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
