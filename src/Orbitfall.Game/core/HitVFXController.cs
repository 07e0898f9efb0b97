using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>Places the hit effect on the side of the planet facing whoever fired, and plays it.</summary>
public sealed class HitVFXController : Component
{
    public PlanetHealth? planetHealth;
    public ParticleSystem? hitParticle;

    public event Action<Vector3>? onVFXSpawned;

    protected override void OnActivate()
    {
        if (planetHealth is not null)
            planetHealth.onPlanetHit += OnHit;
    }

    protected override void OnDeactivate()
    {
        if (planetHealth is not null)
            planetHealth.onPlanetHit -= OnHit;
    }

    internal void OnHit(Vector3 hitterPos)
    {
        if (planetHealth is null || hitParticle is null)
            return;
        var d = hitterPos - planetHealth.Transform.Position;
        float len = d.Length();
        var u = len > 0.00001f ? d / len : Vector3.Zero;
        // Under the planet's scaled object a model of unit diameter has its surface at 0.5.
        hitParticle.Transform.LocalPosition = u * 0.5f;
        hitParticle.Transform.LookAt(hitterPos);
        onVFXSpawned?.Invoke(hitParticle.Transform.Position);
        hitParticle.Stop();
        hitParticle.Play();
    }
}
