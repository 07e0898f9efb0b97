using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>
/// Keeps a particle effect's full amounts and, while reduced motion is on, gives it a share of them:
/// fewer sparks, a steadier stream, and for a flash (<see cref="share"/> 0) nothing at all. The
/// amounts follow the setting at once.
/// </summary>
[Requires(typeof(ParticleSystem))]
public sealed class CalmParticles : Component
{
    /// <summary>The share of sparks an effect keeps with reduced motion, unless it says otherwise.</summary>
    public const float DefaultShare = 0.35f;

    /// <summary>The share of its particles the effect keeps with reduced motion; 0 for a flash.</summary>
    public float share = DefaultShare;

    public ParticleBurst[] fullBursts = Array.Empty<ParticleBurst>();
    public float fullRate;

    private ParticleSystem? _system;
    private Action? _apply;

    /// <summary>Puts one on <paramref name="system"/>, taking its present amounts as the full ones.</summary>
    public static CalmParticles On(ParticleSystem system, float share = DefaultShare)
    {
        var calm = system.GetComponent<CalmParticles>() ?? system.SceneObject.AddComponent<CalmParticles>();
        calm.share = share;
        calm.fullBursts = system.Bursts;
        calm.fullRate = system.EmissionRate;
        return calm;
    }

    protected override void OnCreate()
    {
        _system = GetComponent<ParticleSystem>();
        _apply = Apply;
    }

    protected override void OnActivate()
    {
        GameSettings.Changed += _apply;
        Apply();
    }

    protected override void OnDeactivate() => GameSettings.Changed -= _apply;

    private void Apply()
    {
        if (_system is null)
            return;
        float s = GameSettings.ReducedMotion ? share : 1f;
        _system.EmissionRate = fullRate * s;
        var bursts = new ParticleBurst[fullBursts.Length];
        for (int i = 0; i < bursts.Length; i++)
        {
            int count = fullBursts[i].Count;
            // A calmer effect still shows: at least one spark, unless it is a flash and goes.
            int calm = s >= 1f ? count : s <= 0f ? 0 : Math.Max(1, (int)MathF.Round(count * s));
            bursts[i] = fullBursts[i] with { Count = calm };
        }
        _system.Bursts = bursts;
    }
}
