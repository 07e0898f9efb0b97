using GameCore.Player;

namespace GameCore.Upgrades;

/// <summary>The mirror ship's movement: an orbital mover that circles on its own once placed.</summary>
public sealed class MirrorMovement : OrbitalMovement
{
}
