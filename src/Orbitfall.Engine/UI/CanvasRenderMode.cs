namespace Orbitfall.Engine;

public enum CanvasRenderMode
{
    /// <summary>Covers the whole 540 × 960 screen, drawn over the world.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the world's x-y plane, centred on the canvas object, seen through the main camera.</summary>
    WorldSpace,
}
