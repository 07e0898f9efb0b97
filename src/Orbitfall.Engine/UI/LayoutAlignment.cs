namespace Orbitfall.Engine;

/// <summary>Where a layout group's row or column of children sits along its direction.</summary>
public enum LayoutAlignment
{
    /// <summary>At the top (vertical) or left (horizontal) padding edge.</summary>
    Start,
    Center,

    /// <summary>At the bottom (vertical) or right (horizontal) padding edge.</summary>
    End,
}
