using System.Collections;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore;

/// <summary>
/// Turns a planet's health events into effects, and runs the failure sequence when it fills: blow
/// up, wait half the explosion, wipe out every planet, half-fail, wait the other half, fail.
/// </summary>
[Requires(typeof(PlanetHealth))]
public sealed class PlanetKillBehaviour : Component
{
    // Used when a planet has no explosion effect to time the sequence by.
    public const float FallbackExplosionDuration = 2f;

    public DamageVFXController? damageVFXController;
    public SceneObject[] objectsToClose = Array.Empty<SceneObject>();
    private PlanetHealth? planetHealth;
    private LineRenderer? lineRenderer;
    private PlanetHolder? _planetHolder;
    private bool startedIsAlmostExploded;

    protected override void OnCreate()
    {
        planetHealth = GetComponent<PlanetHealth>();
        lineRenderer = GetComponent<LineRenderer>();
        _planetHolder = World.FindObjectOfType<PlanetHolder>();
    }

    protected override void OnActivate()
    {
        if (planetHealth is null)
            return;
        planetHealth.onHealthChanged += PlayHitParticles;
        planetHealth.onPlanetFilled += OnFilled;
        planetHealth.onPlanetKilled += OnKilled;
    }

    protected override void OnDeactivate()
    {
        if (planetHealth is null)
            return;
        planetHealth.onHealthChanged -= PlayHitParticles;
        planetHealth.onPlanetFilled -= OnFilled;
        planetHealth.onPlanetKilled -= OnKilled;
    }

    private void PlayHitParticles() => damageVFXController?.PlayHitParticles();
    private void OnKilled() => damageVFXController?.OnPlanetKilled();
    private void OnFilled() => StartRoutine(PlanetFilledRoutine());

    // The charge effect plays steadily while the planet is almost exploded and stops otherwise.
    protected override void OnUpdate(float deltaTime)
    {
        if (planetHealth is null || damageVFXController is null)
            return;
        if (planetHealth.IsAlmostExploded)
        {
            if (!startedIsAlmostExploded)
            {
                damageVFXController.PlayChargeParticle();
                startedIsAlmostExploded = true;
            }
        }
        else if (startedIsAlmostExploded)
        {
            damageVFXController.StopChargeParticle();
            startedIsAlmostExploded = false;
        }
    }

    private IEnumerator PlanetFilledRoutine()
    {
        GameManager.StopPlay();
        var explosion = damageVFXController?.OnPlanetFilled();
        float e = explosion?.Duration ?? FallbackExplosionDuration;
        foreach (var obj in objectsToClose)
            obj?.SetActive(false);
        planetHealth!.BlowUp();
        if (lineRenderer.IsAlive())
            lineRenderer!.Enabled = false;
        yield return Helpers.GetWait(e * 0.5f);

        if (_planetHolder is not null)
        {
            var planets = _planetHolder.Planets;
            for (int i = 0; i < planets.Count; i++)
            {
                var p = planets[i];
                // Damage lands share by share with healing standing in between, so the planet's
                // health alone would leave it alive by whatever it heals in the next half second;
                // its maximum on top makes sure every live planet runs down to zero and is killed.
                if (p.IsAlive() && p.PlanetHealth is { } h)
                    h.TakeDamage(h.Health + h.MaxHealth);
            }
        }
        GameManager.LevelSemiFail();
        yield return Helpers.GetWait(e * 0.5f);
        GameManager.LevelFail();
    }
}
