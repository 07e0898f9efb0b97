using System.Text;
using Orbitfall.Engine;

namespace GameCore.Tests.Layout;

/// <summary>
/// Walks every active screen-space canvas of a world and every active graphic in it, and reports
/// what is laid out badly:
/// <list type="bullet">
/// <item>an element that shows something the player reads or presses (a text, a graphic that
/// blocks the pointer, or a panel holding texts) closer than <see cref="Margin"/> to the edge of
/// the 540 × 960 view;</item>
/// <item>two such elements whose rectangles cross, unless one lies inside the other in the tree
/// (a card holds its title and buttons), one is a panel drawn earlier on the same canvas that
/// wholly contains the other (a card carrying a list made beside it), one is a backdrop: an
/// element over the whole view, which dims what is under it and carries what is drawn after it (so
/// a backdrop of another canvas drawn between the two parts them: a screen stacked on a screen), or
/// a screen above puts its own button exactly where one below was;</item>
/// <item>a text that does not fit its own box: its line taller than the box, or its estimated
/// width (the interface font's advances) wider, so it would spill onto what is beside it.</item>
/// </list>
/// What lies under an opaque backdrop (a screen that replaces the view, as the settings) is not
/// seen and is left out. Elements on different canvases are compared too: a card cutting a coin counter in half reads
/// badly whatever the canvases' order. Invisible elements (transparent, or scaled to nothing, as a
/// card before its pop) are left out.
/// </summary>
public static class LayoutWalker
{
    public const float Margin = 8f;

    // Rectangles may touch; a crossing under half a pixel is rounding.
    private const float Tolerance = 0.5f;

    // A backdrop this opaque hides what was drawn before it.
    private const float OpaqueAlpha = 0.98f;

    // Text widths are estimates from average advances: a few pixels either way are not a spill.
    private const float TextTolerance = 4f;

    public sealed record Element(UIGraphic Graphic, string Path, UIScreenRect Rect, bool IsBackdrop)
    {
        public bool IsPanel => Graphic is not TextLabel;
    }

    /// <summary>The elements a player sees and uses, canvases in draw order, graphics in draw order.</summary>
    public static List<Element> Elements(World world)
    {
        var list = new List<Element>();
        foreach (var canvas in world.Render.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.ScreenSpace)
                continue;
            foreach (var graphic in canvas.GetGraphics())
            {
                if (!IsSolid(graphic))
                    continue;
                var rect = graphic.GetScreenRect();
                if (rect.Width < 1f || rect.Height < 1f)
                    continue;
                bool backdrop = rect.Left <= 0f && rect.Top <= 0f && rect.Right >= Canvas.ScreenSize.X && rect.Bottom >= Canvas.ScreenSize.Y;
                if (backdrop && graphic.DrawColor.A >= OpaqueAlpha)
                    list.Clear();
                list.Add(new Element(graphic, PathOf(graphic), rect, backdrop));
            }
        }
        return list;
    }

    /// <summary>Every fault found, one line each; empty when the layout is clean.</summary>
    public static List<string> Problems(World world)
    {
        var problems = new List<string>();
        var elements = Elements(world);
        var view = Canvas.ScreenSize;
        foreach (var e in elements)
        {
            if (e.IsBackdrop)
                continue;
            var r = e.Rect;
            if (r.Left < Margin - Tolerance || r.Top < Margin - Tolerance
                || r.Right > view.X - Margin + Tolerance || r.Bottom > view.Y - Margin + Tolerance)
                problems.Add($"{e.Path} {Show(r)} is within {Margin} px of the view's edge");
        }
        foreach (var e in elements)
        {
            if (e.Graphic is not TextLabel label || label.Rect is not { } box)
                continue;
            float scale = box.ScaleInCanvas();
            float size = label.FontSize * scale;
            string text = label.TextBuilder?.ToString() ?? label.Text;
            float width = GameCore.Upgrades.ValueChangeRow.TextWidth(text, size);
            if (size > e.Rect.Height + Tolerance || width > e.Rect.Width + TextTolerance)
                problems.Add($"{e.Path} {Show(e.Rect)} at {size:0.#} px ({width:0} px wide) does not fit its box");
        }
        for (int i = 0; i < elements.Count; i++)
        {
            var a = elements[i];
            if (a.IsBackdrop)
                continue;
            for (int j = i + 1; j < elements.Count; j++)
            {
                var b = elements[j];
                if (b.IsBackdrop || IsAncestor(a.Graphic, b.Graphic) || IsAncestor(b.Graphic, a.Graphic))
                    continue;
                // A screen stacked on another (controls over the pause screen) dims it with its backdrop:
                // what lies under that backdrop and what lies on it are not side by side.
                if (BackdropBetween(elements, i, j))
                    continue;
                // b is drawn after a: it may sit on a as on its card, when wholly inside it on the same canvas.
                if (a.IsPanel && ReferenceEquals(a.Graphic.Canvas, b.Graphic.Canvas) && Contains(a.Rect, b.Rect))
                    continue;
                // A screen above may put its own button exactly where one below was (the pause screen's play over the pause button).
                if (!ReferenceEquals(a.Graphic.Canvas, b.Graphic.Canvas) && Contains(a.Rect, b.Rect) && Contains(b.Rect, a.Rect))
                    continue;
                if (Crosses(a.Rect, b.Rect))
                    problems.Add($"{a.Path} {Show(a.Rect)} and {b.Path} {Show(b.Rect)} overlap");
            }
        }
        return problems;
    }

    private static bool BackdropBetween(List<Element> elements, int first, int second)
    {
        for (int k = first + 1; k < second; k++)
        {
            if (elements[k].IsBackdrop && !ReferenceEquals(elements[k].Graphic.Canvas, elements[first].Graphic.Canvas))
                return true;
        }
        return false;
    }

    private static bool IsSolid(UIGraphic graphic)
    {
        if (graphic.DrawColor.A <= 0.01f)
            return false;
        if (graphic is TextLabel label)
            return HasText(label);
        if (graphic.RaycastTarget)
            return true;
        // A panel: an image that carries words.
        var labels = new List<TextLabel>();
        graphic.SceneObject.GetComponentsInChildren(labels, includeInactive: false);
        return labels.Exists(HasText);
    }

    private static bool HasText(TextLabel label) =>
        label.IsActiveAndEnabled && label.DrawColor.A > 0.01f && (label.TextBuilder?.Length ?? label.Text.Length) > 0;

    private static bool Crosses(UIScreenRect a, UIScreenRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left) > Tolerance
        && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top) > Tolerance;

    private static bool Contains(UIScreenRect outer, UIScreenRect inner) =>
        inner.Left >= outer.Left - Tolerance && inner.Top >= outer.Top - Tolerance
        && inner.Right <= outer.Right + Tolerance && inner.Bottom <= outer.Bottom + Tolerance;

    private static bool IsAncestor(UIGraphic above, UIGraphic below)
    {
        for (var t = below.Transform.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, above.Transform))
                return true;
        }
        return false;
    }

    // "Canvas/Parent/Element", as the interface log names buttons.
    private static string PathOf(UIGraphic graphic)
    {
        var names = new List<string>();
        for (var t = graphic.Transform; t is not null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        var path = new StringBuilder(string.Join("/", names));
        if (graphic is TextLabel label)
            path.Append(" \"").Append(label.TextBuilder?.ToString() ?? label.Text).Append('"');
        return path.ToString();
    }

    private static string Show(UIScreenRect r) => $"[{r.Left:0.#},{r.Top:0.#} – {r.Right:0.#},{r.Bottom:0.#}]";
}
