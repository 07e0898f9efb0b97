using System.Numerics;
using System.Runtime.InteropServices;

namespace Orbitfall.Engine;

/// <summary>
/// Root of a piece of interface. Canvas space has its origin at the bottom-left corner and y up;
/// a screen-space canvas is the whole 540 × 960 screen, a world-space one is <see cref="Size"/>
/// canvas pixels centred on the canvas object, each pixel <see cref="WorldUnitsPerPixel"/> world
/// units (times the object's lossy x/y scale; its rotation is ignored).
/// Its graphics are the active ones in its object tree, in tree order (parents before children,
/// siblings in order), not counting those under a nested canvas, which draws on its own.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The virtual screen every screen-space canvas covers.</summary>
    public static readonly Vector2 ScreenSize = new(540f, 960f);

    private readonly List<UIGraphic> _graphics = new();
    private DrawSlot<Canvas> _slot;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>World units per canvas pixel of a world-space canvas.</summary>
    public float WorldUnitsPerPixel { get; set; } = 0.01f;

    /// <summary>Size in canvas pixels of a world-space canvas; a screen-space canvas is always the screen.</summary>
    public Vector2 Size { get; set; } = ScreenSize;

    public int SortingOrder
    {
        get => _slot.Order;
        set => _slot.SetOrder(this, World.Render.Canvases, value);
    }

    /// <summary>Size of canvas space in canvas pixels.</summary>
    public Vector2 CanvasSize => RenderMode == CanvasRenderMode.ScreenSpace ? ScreenSize : Size;

    /// <summary>
    /// The canvas's active graphics in draw order. Walks the canvas's object tree into a buffer the
    /// canvas keeps, so it is always current and never allocates once the buffer has grown; the span
    /// is valid until the next call.
    /// </summary>
    public ReadOnlySpan<UIGraphic> GetGraphics()
    {
        _graphics.Clear();
        if (!IsDestroyed)
            Collect(SceneObject, isRoot: true);
        return CollectionsMarshal.AsSpan(_graphics);
    }

    private void Collect(SceneObject obj, bool isRoot)
    {
        if (!obj.ActiveSelf)
            return;
        var components = obj.Components;
        if (!isRoot)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas nested && nested.Activated)
                    return;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic g && g.Activated)
                _graphics.Add(g);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i).SceneObject, isRoot: false);
    }

    /// <summary>World point of a canvas-space point (a screen-space canvas maps through the main camera).</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var screen = new Vector2(canvasPoint.X, ScreenSize.Y - canvasPoint.Y);
            return World.MainCamera?.ScreenToWorld(screen) ?? new Vector3(screen, 0f);
        }
        var size = Size;
        var s = Transform.LossyScale;
        var origin = Transform.Position;
        float upp = WorldUnitsPerPixel;
        return new Vector3(
            origin.X + (canvasPoint.X - size.X * 0.5f) * upp * s.X,
            origin.Y + (canvasPoint.Y - size.Y * 0.5f) * upp * s.Y,
            origin.Z);
    }

    /// <summary>
    /// Screen pixel of a canvas-space point. A world-space canvas goes through the main camera; with
    /// no camera its canvas pixels are taken as screen pixels.
    /// </summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace && World.MainCamera is { } camera)
            return camera.WorldToScreen(CanvasToWorld(canvasPoint));
        return new Vector2(canvasPoint.X, CanvasSize.Y - canvasPoint.Y);
    }

    protected internal override void OnActivate()
    {
        _slot.Join(this, World.Render.Canvases);
    }

    protected internal override void OnDeactivate()
    {
        _slot.Leave(this, World.Render.Canvases);
    }

    protected internal override void OnCopied(Component original) => _slot.Forget();
}
