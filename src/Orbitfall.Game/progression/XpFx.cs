using Orbitfall.Engine;

namespace GameCore.Progression;

/// <summary>Marks the sparkle that flies from a player hit to the experience bar; its look is template data.</summary>
public sealed class XpFx : Component
{
    // Made once per copy, so a flight's completion allocates nothing.
    internal Action? release;
}
