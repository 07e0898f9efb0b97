namespace Orbitfall.Desktop.Rendering;

/// <summary>A rectangle in render-target pixels, top-left origin.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
