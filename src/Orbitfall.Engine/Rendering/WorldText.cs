using System.Text;

namespace Orbitfall.Engine;

/// <summary>
/// Text placed in the world (floating numbers and the like), centred on the object's world position
/// for <see cref="TextAlignment.Center"/>, starting or ending there for left or right alignment.
/// </summary>
public sealed class WorldText : Component
{
    private TextContent _content;
    private DrawSlot<WorldText> _slot;

    /// <summary>The text; setting it stops drawing <see cref="TextBuilder"/>.</summary>
    public string Text
    {
        get => _content.Text;
        set => _content.Text = value;
    }

    /// <summary>When set, drawn instead of <see cref="Text"/>: lets per-frame numbers be shown without new strings.</summary>
    public StringBuilder? TextBuilder
    {
        get => _content.Builder;
        set => _content.Builder = value;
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
        _content.DetachForCopy();
    }
}
