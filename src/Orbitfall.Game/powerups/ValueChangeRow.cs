using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// The "from → to" line of a stat power-up's button, laid out from one left edge like the other
/// buttons' lines: the arrow and the new value follow the old value by its width. Runs after the
/// power-up has written both values (it sits after it on the button).
/// </summary>
public sealed class ValueChangeRow : Component
{
    public TextLabel? fromText;
    public TextLabel? arrow;
    public TextLabel? toText;

    /// <summary>Where the line starts, from the button's centre, in canvas pixels.</summary>
    public float left;

    public float gap = 8f;

    protected override void OnActivate()
    {
        float x = left;
        x = Place(fromText, x) + gap;
        x = Place(arrow, x) + gap;
        Place(toText, x);
    }

    // Left-aligned at x, its rectangle as wide as its text; returns its right end.
    private static float Place(TextLabel? label, float x)
    {
        if (!label.IsAlive() || label!.Rect is not { } rect)
            return x;
        float width = TextWidth(label.Text, label.FontSize);
        label.Alignment = TextAlignment.Left;
        rect.Size = new Vector2(width, rect.Size.Y);
        rect.AnchoredPosition = new Vector2(x + width * (rect.Pivot.X), rect.AnchoredPosition.Y);
        return x + width;
    }

    /// <summary>
    /// Width of a line of the interface's font (DejaVu Sans) in canvas pixels: its advances in em,
    /// the em being 0.859 of the line height (the font's ascent and descent fill the line). Digits
    /// share one advance, so numbers come out right; other letters take an average.
    /// </summary>
    public static float TextWidth(string text, float fontSize)
    {
        float em = 0f;
        foreach (char c in text)
        {
            em += c switch
            {
                >= '0' and <= '9' => 0.636f,
                '.' or ',' or ' ' => 0.318f,
                '-' => 0.361f,
                '+' => 0.838f,
                '→' => 0.838f,
                '%' => 0.950f,
                _ => 0.6f,
            };
        }
        return em * 0.859f * fontSize;
    }
}
