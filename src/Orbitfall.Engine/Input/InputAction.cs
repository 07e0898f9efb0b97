namespace Orbitfall.Engine;

/// <summary>What the player can bind a key to.</summary>
public enum InputAction
{
    Tap,
    Boost,
    Pause,
}
