using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>Marks the in-game canvas. Nothing refers to it.</summary>
public sealed class GameCanvas : Component
{
}
