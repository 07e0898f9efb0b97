using Orbitfall.Engine;

namespace GameCore.Player;

/// <summary>Marks the player's ship, the single object other parts find it by.</summary>
[Requires(typeof(OrbitalMovement))]
public sealed class PlayerMono : Component
{
    public OrbitalMovement? OrbitalMovement { get; set; }

    protected override void OnCreate() => OrbitalMovement = GetComponent<OrbitalMovement>();
}
