using System.Text;

namespace Orbitfall.Engine;

/// <summary>
/// What a text component draws: a string, or a builder drawn instead of it so numbers that change
/// every frame need no new strings. Shared by world-space text and interface labels.
/// </summary>
internal struct TextContent
{
    private string _text;
    private StringBuilder? _builder;

    /// <summary>Setting it stops drawing the builder; reading it while a builder is set makes a string.</summary>
    public string Text
    {
        readonly get => _builder?.ToString() ?? _text ?? "";
        set
        {
            _text = value ?? "";
            _builder = null;
        }
    }

    public StringBuilder? Builder
    {
        readonly get => _builder;
        set => _builder = value;
    }

    /// <summary>A builder is mutable state: a copy gets its own with the same contents.</summary>
    public void DetachForCopy()
    {
        if (_builder is not null)
            _builder = new StringBuilder(_builder.ToString());
    }
}
