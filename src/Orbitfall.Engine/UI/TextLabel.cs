using System.Text;

namespace Orbitfall.Engine;

/// <summary>One line of interface text in its rectangle, centred vertically.</summary>
public sealed class TextLabel : UIGraphic
{
    private TextContent _content;

    public TextLabel()
        : base(raycastTarget: false)
    {
    }

    /// <summary>The text; setting it stops drawing <see cref="TextBuilder"/>. Reading it while a builder is set makes a string.</summary>
    public string Text
    {
        get => _content.Text;
        set => _content.Text = value;
    }

    /// <summary>When set, drawn instead of <see cref="Text"/>: numbers that change every frame need no new strings.</summary>
    public StringBuilder? TextBuilder
    {
        get => _content.Builder;
        set => _content.Builder = value;
    }

    /// <summary>Line height in canvas pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    protected internal override void OnCopied(Component original)
    {
        _content.DetachForCopy();
    }
}
