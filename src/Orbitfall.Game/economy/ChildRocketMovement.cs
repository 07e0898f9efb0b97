using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;

namespace GameCore.Clicker;

/// <summary>
/// An escort rocket's movement: an orbital mover that takes its planet, direction and orbit index
/// from the player's ship (through <see cref="ChangePosition"/>) instead of choosing them itself.
/// </summary>
public sealed class ChildRocketMovement : OrbitalMovement
{
    private const float ZeroSqr = 9.99999944e-11f;
    public const float GrowSeconds = 0.5f;

    /// <summary>Counted from 1.</summary>
    public int level;
    /// <summary>What two of these merge into; none at the highest level.</summary>
    public ChildRocketMovement? nextLevelRocket;
    public OrbitalMovement? orbitalMovement;

    public int Level => level;
    public ChildRocketMovement? NextLevelRocket => nextLevelRocket;

    protected override void OnCreate()
    {
        base.OnCreate();
        orbitalMovement = World.FindObjectOfType<PlayerMono>()?.OrbitalMovement;
        // Levels tune the ship's speed; an escort slower than its ship would never hold its slot.
        if (orbitalMovement is not null)
            movementSpeed = orbitalMovement.movementSpeed;
    }

    // A rocket does not look for the closest planet: the ship tells it where to go.
    protected override void OnStart()
    {
    }

    /// <summary>Places a newly made rocket and grows it from nothing; the zero vector means "at the ship".</summary>
    public void Init(Vector3 position)
    {
        if (position.LengthSquared() < ZeroSqr)
        {
            var planet = orbitalMovement?.CurrentPlanet;
            if (planet is not null)
                position = planet.GetOrbitPositions()[Wrap(orbitalMovement!.Index, planet.GetOrbitPositions().Length)];
        }
        Transform.Position = position;
        Transform.TweenScale(1f, GrowSeconds).From(Vector3.Zero);
    }

    /// <summary>Sends the rocket to the orbit position <paramref name="space"/> positions behind the ship.</summary>
    public void ChangePosition(int space)
    {
        var ship = orbitalMovement;
        if (!ship.IsAlive())
            return;
        var planet = ship!.CurrentPlanet;
        if (planet is null)
            return;
        int desired = ship.Clockwise ? ship.Index - space : ship.Index + space;
        ChangeMovement(planet, planet.GetRelativeIndex(desired), ship.Clockwise, ship.PassingBridge);
    }

    // The ship's index may sit one past either end for a frame around a wrap.
    private static int Wrap(int index, int count) => ((index % count) + count) % count;
}
