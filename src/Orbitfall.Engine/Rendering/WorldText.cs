using System.Text;

namespace Orbitfall.Engine;

/// <summary>
/// Text placed in the world (floating numbers and the like), centred on the object's world position
/// for <see cref="TextAlignment.Center"/>, starting or ending there for left or right alignment.
/// </summary>
public sealed class WorldText : Component
{
    private string _text = "";
    private StringBuilder? _builder;
    private DrawSlot<WorldText> _slot;

    /// <summary>The text; setting it stops drawing <see cref="TextBuilder"/>.</summary>
    public string Text
    {
        get => _builder?.ToString() ?? _text;
        set
        {
            _text = value ?? "";
            _builder = null;
        }
    }

    /// <summary>When set, drawn instead of <see cref="Text"/>: lets per-frame numbers be shown without new strings.</summary>
    public StringBuilder? TextBuilder
    {
        get => _builder;
        set => _builder = value;
    }

    /// <summary>Height of a line in world units, before the transform's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color4 Color { get; set; } = Color4.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public int SortingOrder
    {
        get => _slot.Order;
        set => _slot.SetOrder(this, World.Render.WorldTexts, value);
    }

    protected internal override void OnActivate()
    {
        _slot.Join(this, World.Render.WorldTexts);
    }

    protected internal override void OnDeactivate()
    {
        _slot.Leave(this, World.Render.WorldTexts);
    }

    protected internal override void OnCopied(Component original)
    {
        _slot.Forget();
        // A builder is mutable state: a copy gets its own with the same contents.
        if (_builder is not null)
            _builder = new StringBuilder(_builder.ToString());
    }
}
