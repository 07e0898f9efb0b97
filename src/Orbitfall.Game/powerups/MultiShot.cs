using System.Collections;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// For a while the ship fires a volley at every planet at its fire rate instead of its usual shots;
/// every shooter sharing the stats holds its own fire meanwhile.
/// </summary>
public sealed class MultiShot : TimedUpgradeBase
{
    public PlayerStats? playerStats;
    private PlanetHolder? planetHolder;
    private Shooter? shooter;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        shooter = World.FindObjectOfType<PlayerMono>()?.SceneObject.GetComponentInChildren<Shooter>();
    }

    public override void UseUpgrade() => Run.Routines.UseRoutine(UseUpgradeRoutine());

    /// <summary>Holds the ship's own fire and runs the volleys for the duration, then lets the ship fire again.</summary>
    private IEnumerator UseUpgradeRoutine()
    {
        var stats = playerStats;
        if (stats is null)
            yield break;
        var runner = Run.Routines;
        stats.IsShootable = false;
        var volleys = runner.UseRoutine(Volleys(stats, planetHolder, shooter, Run.Events));
        yield return Helpers.GetWait(duration);
        runner.StopRoutine(volleys);
        stats.IsShootable = true;
    }

    /// <summary>A volley at every planet at the fire rate, until it is stopped or the level is gone.</summary>
    private static IEnumerator Volleys(PlayerStats stats, PlanetHolder? holder, Shooter? from, GameEvents events)
    {
        // The level gone: nothing left to fire from or at.
        while (holder.IsAlive() && from.IsAlive())
        {
            ShootAllPlanets(holder!, from!);
            events.RaiseVolley();
            yield return Helpers.GetWait(1f / stats.fireRate);
        }
    }

    private static void ShootAllPlanets(PlanetHolder holder, Shooter from)
    {
        foreach (var planet in holder.Planets)
        {
            if (planet.IsAlive() && planet.PlanetHealth is { IsDestroyed: false, IsAsleep: false })
                from.Shoot(planet.Transform);
        }
    }
}
