using System.Text;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Settings;

/// <summary>
/// Makes a label follow the interface text size: its authored size times the setting, as far as its
/// box lets the text grow, never below the authored size (so at 100 % every screen is exactly as
/// laid out). The box stays where it is, which keeps every screen free of overlaps at every size;
/// the fit is made again when the setting or the text changes.
/// </summary>
[Requires(typeof(TextLabel))]
public sealed class ScaledText : Component
{
    /// <summary>The share of its box's width a grown text may take.</summary>
    public const float WidthShare = 0.9f;

    /// <summary>The size the label was laid out with; set when it is made.</summary>
    public float baseSize;

    private TextLabel? _label;
    private Action? _refit;
    private string? _fittedText;
    private int _fittedLength = -1;

    /// <summary>Puts one on <paramref name="label"/>, taking its present size as the authored one.</summary>
    public static ScaledText On(TextLabel label)
    {
        var scaled = label.GetComponent<ScaledText>() ?? label.SceneObject.AddComponent<ScaledText>();
        scaled.baseSize = label.FontSize;
        return scaled;
    }

    protected override void OnCreate()
    {
        _label = GetComponent<TextLabel>();
        _refit = Refit;
    }

    protected override void OnActivate()
    {
        GameSettings.Changed += _refit;
        Refit();
    }

    protected override void OnDeactivate() => GameSettings.Changed -= _refit;

    // Texts set by code (a level number, a coin count) are fitted again when they change.
    protected override void OnUpdate(float deltaTime)
    {
        if (_label is null)
            return;
        if (_label.TextBuilder is { } builder ? builder.Length != _fittedLength : !ReferenceEquals(_label.Text, _fittedText))
            Refit();
    }

    private void Refit()
    {
        if (_label is null || baseSize <= 0f)
            return;
        float scale = GameSettings.TextScale;
        _fittedText = _label.TextBuilder is null ? _label.Text : null;
        _fittedLength = _label.TextBuilder?.Length ?? -1;
        _label.FontSize = FittedSize(baseSize, scale, _label.Rect?.LayoutSize ?? default, _label.TextBuilder, _label.Text);
    }

    /// <summary>
    /// The authored size times the scale, capped so the line stays within the box's height and its
    /// estimated width within the box's width, and never below the authored size.
    /// </summary>
    public static float FittedSize(float baseSize, float scale, System.Numerics.Vector2 box, StringBuilder? builder, string text)
    {
        float wanted = baseSize * scale;
        if (scale <= 1f)
            return baseSize;
        float cap = box.Y > 0f ? box.Y : wanted;
        float widthAtOne = builder is not null ? WidthAtOne(builder) : ValueChangeRow.TextWidth(text, 1f);
        // A little room either side: the width is an estimate, and text touching its button's edge reads as cramped.
        if (widthAtOne > 0f && box.X > 0f)
            cap = MathF.Min(cap, box.X * WidthShare / widthAtOne);
        return MathF.Max(baseSize, MathF.Min(wanted, cap));
    }

    private static float WidthAtOne(StringBuilder builder)
    {
        // Counted digits are what changing builders hold; one more keeps room for the next digit.
        return ValueChangeRow.TextWidth("0", 1f) * (builder.Length + 1);
    }
}
