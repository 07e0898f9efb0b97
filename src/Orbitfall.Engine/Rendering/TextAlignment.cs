namespace Orbitfall.Engine;

/// <summary>Horizontal placement of a line of text in its box; text is always centred vertically.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
