using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Layout rectangle of an interface element, in canvas space (y up), placed in its parent's
/// rectangle: the parent's UIRect, or the canvas when the parent holds the canvas (or there is no
/// UIRect above). The anchors mark a region of the parent by fractions (equal anchors: a point;
/// apart: a stretch); <see cref="Size"/> is added to that region's size, and
/// <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to the anchors' point at
/// the pivot fraction. The transform's local x/y scale then scales the rectangle about its pivot,
/// children included; the transform's position and rotation are not used. A UIRect on the canvas
/// object itself is the canvas.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot offset from the anchor reference point, in canvas pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchored region (its full size when the anchors meet), in canvas pixels.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Anchors at both corners of the parent, so the rectangle is the parent's, grown by <see cref="Size"/>.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Both anchors at one point of the parent, given in fractions.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>The canvas this element belongs to: the first one at or above its object.</summary>
    public Canvas? Canvas => FindCanvas(SceneObject);

    /// <summary>The rectangle in canvas space (y up), scaling applied.</summary>
    public void GetCanvasRect(out Vector2 min, out Vector2 max)
    {
        LayoutRect(out min, out max);
        if (OwnCanvas(SceneObject) is not null)
            return;
        for (var n = this; n is not null; n = n.ParentRect())
        {
            var s = n.Transform.LocalScale;
            if (s.X == 1f && s.Y == 1f)
                continue;
            n.LayoutRect(out var nMin, out var nMax);
            var q = nMin + (nMax - nMin) * n.Pivot;
            var scale = new Vector2(s.X, s.Y);
            min = q + (min - q) * scale;
            max = q + (max - q) * scale;
        }
        // A negative scale mirrors the rectangle; keep min below max.
        var lo = Vector2.Min(min, max);
        max = Vector2.Max(min, max);
        min = lo;
    }

    /// <summary>
    /// How much the scales of this element and its parents (up to the canvas) shrink or grow it
    /// vertically: what a text inside it is scaled by, so a popping card takes its words along.
    /// </summary>
    public float ScaleInCanvas()
    {
        if (OwnCanvas(SceneObject) is not null)
            return 1f;
        float scale = 1f;
        for (var n = this; n is not null; n = n.ParentRect())
            scale *= MathF.Abs(n.Transform.LocalScale.Y);
        return scale;
    }

    /// <summary>The rectangle in screen pixels (top-left origin, y down).</summary>
    public UIScreenRect GetScreenRect()
    {
        GetCanvasRect(out var min, out var max);
        var canvas = Canvas;
        Vector2 a, b;
        if (canvas is null)
        {
            a = new Vector2(min.X, Canvas.ScreenSize.Y - min.Y);
            b = new Vector2(max.X, Canvas.ScreenSize.Y - max.Y);
        }
        else
        {
            a = canvas.CanvasToScreen(min);
            b = canvas.CanvasToScreen(max);
        }
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new UIScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>Width and height in canvas pixels before scaling.</summary>
    public Vector2 LayoutSize
    {
        get
        {
            LayoutRect(out var min, out var max);
            return max - min;
        }
    }

    // The unscaled rectangle in canvas space.
    internal void LayoutRect(out Vector2 min, out Vector2 max)
    {
        var own = OwnCanvas(SceneObject);
        if (own is not null)
        {
            min = Vector2.Zero;
            max = own.CanvasSize;
            return;
        }
        ParentLayoutRect(out var pMin, out var pMax);
        var pSize = pMax - pMin;
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var size = aMax - aMin + Size;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        min = pivotPoint - size * Pivot;
        max = min + size;
    }

    private void ParentLayoutRect(out Vector2 min, out Vector2 max)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var canvas = OwnCanvas(obj);
            if (canvas is not null)
            {
                min = Vector2.Zero;
                max = canvas.CanvasSize;
                return;
            }
            var rect = obj.GetComponent<UIRect>();
            if (rect is not null)
            {
                rect.LayoutRect(out min, out max);
                return;
            }
        }
        min = Vector2.Zero;
        max = Canvas.ScreenSize;
    }

    // The UIRect whose scale also applies to this one; none above a canvas.
    private UIRect? ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (OwnCanvas(obj) is not null)
                return null;
            var rect = obj.GetComponent<UIRect>();
            if (rect is not null)
                return rect;
        }
        return null;
    }

    private static Canvas? OwnCanvas(SceneObject obj) => obj.GetComponent<Canvas>();

    internal static Canvas? FindCanvas(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null)
                return c;
        }
        return null;
    }
}
