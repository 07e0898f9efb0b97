using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>Marks the end-of-level canvas. Nothing refers to it.</summary>
public sealed class GameEndCanvas : Component
{
}
