using System.Collections;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>Freezes the planet with the most health, chosen at the click: it stops healing for a while.</summary>
public sealed class Stun : TimedUpgradeBase
{
    private PlanetHolder? planetHolder;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
    }

    public override void UseUpgrade()
    {
        var target = FindBiggestPlanet();
        // No planet with health left: nothing to freeze.
        if (target is null)
            return;
        Run.Routines.UseRoutine(UseUpgradeRoutine(target, duration));
    }

    private Planet? FindBiggestPlanet()
    {
        if (!planetHolder.IsAlive())
            return null;
        Planet? best = null;
        float most = 0f;
        foreach (var planet in planetHolder!.Planets)
        {
            if (planet.PlanetHealth is { IsAsleep: false } health && health.Health > most)
            {
                most = health.Health;
                best = planet;
            }
        }
        return best;
    }

    /// <summary>Stuns the planet and shows its ice for the duration, then lets it go.</summary>
    private static IEnumerator UseUpgradeRoutine(Planet planetToStun, float duration)
    {
        var health = planetToStun.PlanetHealth!;
        var vfx = planetToStun.DamageVFXController;
        health.IsStunned = true;
        if (planetToStun.IsAlive())
            vfx?.StartFreeze();
        yield return Helpers.GetWait(duration);
        if (!planetToStun.IsAlive())
            yield break;
        vfx?.StopFreeze();
        health.IsStunned = false;
    }
}
