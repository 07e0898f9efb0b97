using System.Collections;
using System.Numerics;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Player;

/// <summary>Fires by itself at the planet its ship orbits, at the fire rate of the shared stats.</summary>
public sealed class Shooter : Component
{
    private const float Range = 0.1f;

    public bool isPlayer;
    public PlayerStats? playerStats;
    public float bulletSpeed = 5f;
    private BulletPool? bulletPool;
    public OrbitalMovement? orbitalMovement;

    /// <summary>Raised by the fire routine after each shot it fires (not by direct <see cref="Shoot"/> calls).</summary>
    public static event Action? OnShot
    {
        add => GameRun.Current.Events.Shot += value;
        remove => GameRun.Current.Events.Shot -= value;
    }

    protected override void OnCreate() => bulletPool = World.FindObjectOfType<BulletPool>();

    protected override void OnStart()
    {
        if (playerStats is not null)
            playerStats.IsShootable = true;
        StartRoutine(FireRoutine());
    }

    // One wait, its length set from the fire rate at each shot: a rate that changes makes no new one.
    private readonly WaitForSeconds _betweenShots = new(0f);

    private IEnumerator FireRoutine()
    {
        while (true)
        {
            if (playerStats is null || !playerStats.IsShootable || GameManager.IsPlayStopped)
            {
                yield return WaitForEndOfFrame.Instance;
                continue;
            }
            var planet = orbitalMovement?.CurrentPlanet;
            if (planet is not null && planet.PlanetHealth is { IsDestroyed: false, IsAsleep: false } &&
                Vector3.Distance(orbitalMovement!.Transform.Position, planet.Transform.Position) <= planet.Orbit.Radius + Range)
            {
                Shoot(planet.Transform);
                GameRun.Of(World).Events.RaiseShot();
                _betweenShots.Seconds = 1f / playerStats.fireRate;
                yield return _betweenShots;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Fires one bullet from this shooter at <paramref name="target"/>.</summary>
    public void Shoot(Transform target)
    {
        var bullet = bulletPool?.Get(Transform.Position);
        if (bullet is null)
            return;
        bullet.Init(Transform, target, playerStats?.damage ?? 0, bulletSpeed, Range, isPlayer);
    }
}
