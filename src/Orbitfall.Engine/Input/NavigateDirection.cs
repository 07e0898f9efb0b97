namespace Orbitfall.Engine;

/// <summary>A step of the interface's focus, from the arrow keys, the D-pad or the left stick.</summary>
public enum NavigateDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
