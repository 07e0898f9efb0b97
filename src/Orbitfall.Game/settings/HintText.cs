using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Settings;

/// <summary>
/// A tutorial hint in the strip under the play area, laid out once for each interface text size:
/// at a larger size its lines are shorter, and there are more of them, as big as the strip lets them
/// be. A hint with marks for the player's setup (<see cref="HintWords"/>) is laid out for each device
/// and boost mode too. The set of the present size, device and mode is shown, and follows them at once.
/// </summary>
public sealed class HintText : Component
{
    public const float FontSize = 24f;
    public const float LineHeight = 30f;
    public const float Width = 500f;
    public const int LineLength = 40;

    /// <summary>
    /// The hint's lines for each of <see cref="GameSettings.TextSizes"/>, in that order; for a hint with
    /// marks, that run of sizes once for each setup (<see cref="HintWords.Devices"/>, hold then toggle),
    /// each laid out the first time it is needed (null until then).
    /// </summary>
    public SceneObject[] sets = Array.Empty<SceneObject>();

    /// <summary>The setups laid out: 1 for a hint without marks.</summary>
    public int setups = 1;

    private Action? _follow;
    private int _shownSetup = -1;

    /// <summary>The lines of one text size: their font size, line height and texts.</summary>
    public readonly record struct Layout(float FontSize, float LineHeight, List<string> Lines);

    /// <summary>
    /// The hint at <paramref name="scale"/>: the font as near the scaled size as lets every line fit
    /// <see cref="Width"/> and the block fit <paramref name="room"/>; never smaller than at 100 %.
    /// </summary>
    public static Layout For(string text, float scale, float room)
    {
        var authored = new Layout(FontSize, LineHeight, UIBuild.WrapEvenly(text, LineLength));
        for (float font = MathF.Floor(FontSize * scale); font > FontSize; font -= 1f)
        {
            // As many characters as fit at this size, with the same share of the width as at 100 %.
            int length = (int)MathF.Floor(LineLength * FontSize / font);
            var lines = UIBuild.WrapEvenly(text, length);
            // Lines keep the authored spacing when there is room, and close up to the font's own height when there is not.
            float lineHeight = MathF.Min(font * LineHeight / FontSize, room / lines.Count);
            if (lineHeight < font)
                continue;
            if (lines.TrueForAll(l => Upgrades.ValueChangeRow.TextWidth(l, font) <= Width * ScaledText.WidthShare))
                return new Layout(font, lineHeight, lines);
        }
        return authored;
    }

    /// <summary>Builds the sets of lines under <paramref name="parent"/>, centred in the strip of height <paramref name="strip"/> at the bottom, at least <paramref name="margin"/> off the edge.</summary>
    public static HintText Build(World world, Transform parent, string text, float strip, float margin, Color4 color)
    {
        var hint = world.CreateObject("Hint Text", parent).AddComponent<HintText>();
        hint.setups = HintWords.HasMarks(text) ? HintWords.Devices.Length * 2 : 1;
        hint.sets = new SceneObject[GameSettings.TextSizes.Length * hint.setups];
        (hint._text, hint._parent, hint._strip, hint._margin, hint._color) = (text, parent, strip, margin, color);
        // The setup in use now; another is laid out when the player first changes to it.
        hint.MakeSetup(world, hint.setups > 1 ? SetupOf(InputDevice.Pointer, GameSettings.HoldMode == GameSettings.HoldModeToggle) : 0);
        return hint;
    }

    private string _text = "";
    private Transform? _parent;
    private float _strip;
    private float _margin;
    private Color4 _color;

    private static int SetupOf(InputDevice device, bool toggle) =>
        Math.Max(0, Array.IndexOf(HintWords.Devices, device)) * 2 + (toggle ? 1 : 0);

    private void MakeSetup(World world, int setup)
    {
        var sizes = GameSettings.TextSizes;
        if (_parent is null || sets[setup * sizes.Length] is not null)
            return;
        string text = _text, words0 = HintWords.Fill(text, HintWords.Devices[setup / 2], toggle: setup % 2 == 1, world.Bindings);
        float strip = _strip, margin = _margin;
        var parent = _parent;
        var color = _color;
        for (int s = 0; s < sizes.Length; s++)
        {
            int k = setup * sizes.Length + s;
            var set = UIBuild.Fill(world, parent, $"Hint {sizes[s]} %");
            string words = words0;
            var layout = For(words, sizes[s] / 100f, strip - margin);
            var lines = layout.Lines;
            // The block is centred in the strip; a block too tall for it grows upwards from the margin.
            float bottom = MathF.Max(margin, (strip - lines.Count * layout.LineHeight) * 0.5f);
            for (int i = 0; i < lines.Count; i++)
            {
                float y = bottom + (lines.Count - 1 - i + 0.5f) * layout.LineHeight;
                UIBuild.Label(world, set.Transform, "Hint", lines[i], UIBuild.Bottom, new Vector2(0f, y), new Vector2(Width, layout.LineHeight),
                    layout.FontSize, color).GetComponent<ScaledText>()!.Enabled = false;
            }
            set.SceneObject.SetActive(false);
            sets[k] = set.SceneObject;
        }
    }

    protected override void OnCreate() => _follow = Follow;

    protected override void OnActivate()
    {
        GameSettings.Changed += _follow;
        Follow();
    }

    protected override void OnDeactivate() => GameSettings.Changed -= _follow;

    // The device last used and the boost mode can change any frame: two comparisons a frame.
    protected override void OnUpdate(float deltaTime)
    {
        if (setups > 1 && Setup() != _shownSetup)
            Follow();
    }

    private int Setup() =>
        setups <= 1 ? 0 : SetupOf(World.Input.LastDevice, GameSettings.HoldMode == GameSettings.HoldModeToggle);

    private void Follow()
    {
        _shownSetup = Setup();
        MakeSetup(World, _shownSetup);
        int shown = _shownSetup * GameSettings.TextSizes.Length + Array.IndexOf(GameSettings.TextSizes, GameSettings.TextSizePercent);
        for (int i = 0; i < sets.Length; i++)
        {
            bool on = i == shown;
            if (sets[i] is { } set && set.ActiveSelf != on)
                set.SetActive(on);
        }
    }
}
