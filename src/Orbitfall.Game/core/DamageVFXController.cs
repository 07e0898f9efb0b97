using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>A planet's particle effects, and the effects power-ups show on it (frost, laser, lightning).</summary>
public sealed class DamageVFXController : Component
{
    public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();
    public ParticleSystem? explosionParticle;
    public ParticleSystem? killParticle;
    public ParticleSystem[] chargeParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem? lightningParticle;
    public ParticleSystem? laserParticle;
    public SceneObject? freezeObj;
    public Animator? planetAnimator;
    public SpriteRenderer? freezeSprite;

    public void PlayHitParticles()
    {
        foreach (var p in particleSystems)
            p.Play();
    }

    /// <summary>Detaches the explosion so it outlives the planet's model, plays it and hands it back.</summary>
    public ParticleSystem? OnPlanetFilled()
    {
        if (explosionParticle is null)
            return null;
        explosionParticle.Transform.SetParent(null, worldPositionStays: true);
        explosionParticle.Play();
        return explosionParticle;
    }

    public void PlayChargeParticle()
    {
        foreach (var p in chargeParticles)
            p.Play();
    }

    public void StopChargeParticle()
    {
        foreach (var p in chargeParticles)
            p.Stop();
    }

    /// <summary>Detaches the kill burst (so it survives the planet's destruction), enlarges and plays it.</summary>
    public void OnPlanetKilled()
    {
        if (killParticle is null)
            return;
        killParticle.Transform.SetParent(null, worldPositionStays: true);
        killParticle.Transform.LocalScale = new Vector3(5f, 5f, 5f);
        killParticle.Play();
    }

    public void StartFreeze()
    {
        freezeObj?.SetActive(true);
        if (freezeSprite is not null)
        {
            var sprite = freezeSprite;
            sprite.Color = sprite.Color.WithAlpha(0f);
            World.Tweens.Float(0f, 1f, 2f, FreezeAlpha()).SetTarget(sprite).SetLink(sprite.SceneObject);
        }
        if (planetAnimator is not null)
            planetAnimator.Speed = 0f;
    }

    public void StopFreeze()
    {
        if (freezeSprite is null)
        {
            EndFreeze();
            return;
        }
        var sprite = freezeSprite;
        World.Tweens.Float(sprite.Color.A, 0f, 2f, FreezeAlpha())
            .SetTarget(sprite).SetLink(sprite.SceneObject).OnComplete(_endFreeze ??= EndFreeze);
    }

    // The fades' callbacks, made on first use: every freeze and laser after that makes none.
    private Action<float>? _freezeAlpha;
    private Action? _endFreeze;
    private Action? _stopLaser;

    private Action<float> FreezeAlpha() => _freezeAlpha ??= a =>
    {
        if (freezeSprite is { } sprite)
            sprite.Color = sprite.Color.WithAlpha(a);
    };

    private void EndFreeze()
    {
        if (planetAnimator is not null)
            planetAnimator.Speed = 1f;
        freezeObj?.SetActive(false);
    }

    public void PlayLightningParticle() => lightningParticle?.Play();

    public void PlayLaserParticle()
    {
        if (laserParticle is null)
            return;
        laserParticle.Play();
        laserParticle.Transform.LocalScale = Vector3.Zero;
        laserParticle.Transform.TweenLocalScale(Vector3.One, 1f).SetEase(Ease.OutElastic);
    }

    public void StopLaserParticle()
    {
        if (laserParticle is null)
            return;
        laserParticle.Transform.TweenLocalScale(Vector3.Zero, 0.5f).OnComplete(_stopLaser ??= () => laserParticle?.Stop());
    }
}
