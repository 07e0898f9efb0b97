using System.Numerics;
using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>Makes the planet's model pulse while the planet is about to blow up, and restores it after; with reduced motion the pulse is slight and slow.</summary>
public sealed class PlanetWarningFX : Component
{
    public Transform? modelTransform;
    public PlanetHealth? planetHealth;
    public float strength = 0.75f;
    public float duration = 0.5f;
    private Vector3 startScale = Vector3.One;
    private bool _calm;

    /// <summary>How much of the pulse is left with reduced motion.</summary>
    public const float CalmShare = 0.3f;

    protected override void OnUpdate(float deltaTime)
    {
        if (modelTransform is null || planetHealth is null)
            return;
        if (planetHealth.IsAlmostExploded)
            StartWarning();
        else
            StopWarning();
    }

    private void StartWarning()
    {
        if (World.Tweens.IsTweening(modelTransform!))
        {
            // The setting changed mid-pulse: start again with the other pulse.
            if (_calm == GameSettings.ReducedMotion)
                return;
            StopWarning();
        }
        startScale = modelTransform!.LocalScale;
        bool calm = _calm = GameSettings.ReducedMotion;
        float to = calm ? 1f - (1f - strength) * CalmShare : strength;
        modelTransform.TweenLocalScale(startScale * to, calm ? duration * 2f : duration).SetLoops(-1, LoopType.Yoyo);
    }

    private void StopWarning()
    {
        if (!World.Tweens.IsTweening(modelTransform!))
            return;
        World.Tweens.Kill(modelTransform!);
        modelTransform!.LocalScale = startScale;
    }
}
