using System.Text;

namespace Orbitfall.Engine;

/// <summary>One line of interface text in its rectangle, centred vertically.</summary>
public sealed class TextLabel : UIGraphic
{
    private string _text = "";
    private StringBuilder? _builder;

    public TextLabel()
        : base(raycastTarget: false)
    {
    }

    /// <summary>The text; setting it stops drawing <see cref="TextBuilder"/>. Reading it while a builder is set makes a string.</summary>
    public string Text
    {
        get => _builder?.ToString() ?? _text;
        set
        {
            _text = value ?? "";
            _builder = null;
        }
    }

    /// <summary>When set, drawn instead of <see cref="Text"/>: numbers that change every frame need no new strings.</summary>
    public StringBuilder? TextBuilder
    {
        get => _builder;
        set => _builder = value;
    }

    /// <summary>Line height in canvas pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    protected internal override void OnCopied(Component original)
    {
        // A builder is mutable state: a copy gets its own with the same contents.
        if (_builder is not null)
            _builder = new StringBuilder(_builder.ToString());
    }
}
