using System.Numerics;
using GameCore.Upgrades;

namespace GameCore;

/// <summary>
/// The facts one subsystem tells others, kept on the run's root (<see cref="GameRun.Events"/>) so
/// that each world hears only its own. Raised by the owner of the fact, in the order the hit and
/// the pick happen; the design's static events (<c>Shooter.OnShot</c>, <c>Bullet.OnPlayerShot</c>,
/// <c>Bullet.OnPlayerShotPosition</c>) are doors onto these.
/// </summary>
public sealed class GameEvents
{
    /// <summary>A fire routine fired a shot (not a direct <c>Shooter.Shoot</c>).</summary>
    public event Action? Shot;

    /// <summary>A bullet of the player's fleet hit a planet.</summary>
    public event Action? PlayerShot;

    /// <summary>Where the player's bullet hit, right after <see cref="PlayerShot"/>.</summary>
    public event Action<Vector3>? PlayerShotPosition;

    /// <summary>The laser's beam struck a planet.</summary>
    public event Action? BeamHit;

    /// <summary>A chain lightning struck.</summary>
    public event Action? Strike;

    /// <summary>A volley went out at every planet.</summary>
    public event Action? Volley;

    /// <summary>A power-up picked from the offer has been applied.</summary>
    public event Action<UpgradeBase>? UpgradeUsed;

    /// <summary>The success screen showed its star at this place (0 to 2).</summary>
    public event Action<int>? StarShown;

    internal void RaiseShot() => Shot?.Invoke();

    internal void RaisePlayerShot(Vector3 position)
    {
        PlayerShot?.Invoke();
        PlayerShotPosition?.Invoke(position);
    }

    internal void RaiseBeamHit() => BeamHit?.Invoke();

    internal void RaiseStrike() => Strike?.Invoke();

    internal void RaiseVolley() => Volley?.Invoke();

    internal void RaiseUpgradeUsed(UpgradeBase upgrade) => UpgradeUsed?.Invoke(upgrade);

    internal void RaiseStarShown(int place) => StarShown?.Invoke(place);
}
