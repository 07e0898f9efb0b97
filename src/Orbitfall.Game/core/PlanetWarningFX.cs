using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>Makes the planet's model pulse while the planet is about to blow up, and restores it after.</summary>
public sealed class PlanetWarningFX : Component
{
    public Transform? modelTransform;
    public PlanetHealth? planetHealth;
    public float strength = 0.75f;
    public float duration = 0.5f;
    private Vector3 startScale = Vector3.One;

    protected internal override void OnUpdate(float deltaTime)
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
            return;
        startScale = modelTransform!.LocalScale;
        modelTransform.TweenLocalScale(startScale * strength, duration).SetLoops(-1, LoopType.Yoyo);
    }

    private void StopWarning()
    {
        if (!World.Tweens.IsTweening(modelTransform!))
            return;
        World.Tweens.Kill(modelTransform!);
        modelTransform!.LocalScale = startScale;
    }
}
