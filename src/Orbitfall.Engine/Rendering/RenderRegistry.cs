namespace Orbitfall.Engine;

/// <summary>
/// What the host draws: every active drawable, by kind, each list in draw order (sorting order,
/// then creation order). Components join when they activate and leave when they deactivate, which
/// includes destruction and scene switches.
/// </summary>
public sealed class RenderRegistry
{
    internal RenderRegistry() { }

    public DrawList<SpriteRenderer> Sprites { get; } = new();
    public DrawList<LineRenderer> Lines { get; } = new();
    public DrawList<ParticleSystem> Particles { get; } = new();
    public DrawList<WorldText> WorldTexts { get; } = new();

    /// <summary>Active, enabled canvases; draw them in this order after the world's drawables.</summary>
    public DrawList<Canvas> Canvases { get; } = new();

    /// <summary>Active cameras in creation order; the first is the main camera.</summary>
    public DrawList<Camera> Cameras { get; } = new();
}
