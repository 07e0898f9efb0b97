/*
 * Assembles the settings canvas for a world in one call and returns its SettingsScreen, still
 * hidden. Build lays down the backdrop, card and title, then adds the rows from top to bottom;
 * each row helper turns a row index into a height and returns an object holding the buttons and
 * images it made. No press actions are attached here: SettingsScreen creates and subscribes them,
 * and its Refresh sets the colours and value texts, so the arrays built here must match what that
 * class walks.
 */
using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Settings;

/// <summary>
/// Builds the settings screen of a level scene: an opaque backdrop over everything below it, a card with the
/// title, one row per setting, and the Back button. The card's lowest slot is left free for one more
/// full-width button (<see cref="SpareSlotPosition"/>, <see cref="FullWidthButtonSize"/>).
/// </summary>
public static class SettingsScreenBuilder
{
    /// <summary>Above the pause screen, which it is opened from; below the scene's fade.</summary>
    public const int CanvasOrder = 50;

    public const string VolumeLabel = "Volume";
    public const string EffectsLabel = "Effects";
    public const string MusicLabel = "Music";
    public const string HapticsLabel = "Haptics";
    public const string ReducedMotionLabel = "Reduced motion";
    public const string GameSpeedLabel = "Game speed";
    public const string HoldModeLabel = "Boost";
    public const string TextSizeLabel = "Text size";
    public const string PlanetGaugeLabel = "Planet gauge";

    public static readonly Vector2 CardSize = new(508f, 912f);

    /// <summary>Where, on the card (from its centre, y up), a full-width button fits under Back.</summary>
    public static readonly Vector2 SpareSlotPosition = new(0f, -394f);

    public static readonly Vector2 FullWidthButtonSize = new(460f, 64f);

    /// <summary>
    /// Back spans y -344 to -280: 44 below the bottom of the ninth row (-236) and 18 above the top
    /// of the button in the lowest slot (-362).
    /// </summary>
    private static readonly Vector2 BackPosition = new(0f, -312f);
    private const float FirstRowY = 336f;
    /// <summary>
    /// Nine rows end with a centre at 336 - 8 * 68 = -208. A tenth would be centred at -276 and
    /// reach down to -304, overlapping Back, so a new row needs a smaller step or a taller card.
    /// </summary>
    private const float RowStep = 68f;
    private const float RowHeight = 56f;
    private const float LabelLeft = -238f;
    private const float LabelWidth = 196f;
    /// <summary>
    /// Controls fill x from -36 to 238, which is 274 wide. Labels end at -238 + 196 = -42, one Gap
    /// to the left.
    /// </summary>
    private const float ControlsLeft = -36f;
    private const float ControlsRight = 238f;
    private const float LabelFontSize = 24f;
    private const float ButtonFontSize = 22f;
    private const float Gap = 6f;

    public static SettingsScreen Build(World world)
    {
        var canvas = UIBuild.Canvas(world, "Settings Canvas", CanvasOrder);
        var panelRect = UIBuild.Fill(world, canvas.Transform, "Settings Panel");
        // Opaque: the settings take the whole view, so nothing of the level shows through the rows.
        UIBuild.Image(panelRect.SceneObject, null, UIBuild.Night, blocksPointer: true);

        var cardRect = UIBuild.Rect(world, panelRect.Transform, "Settings Card", UIBuild.Centre, Vector2.Zero, CardSize);
        UIBuild.Image(cardRect.SceneObject, SpriteNames.Panel, UIBuild.CardBlue, blocksPointer: true);
        var card = cardRect.Transform;
        UIBuild.Label(world, card, "Title", SettingsScreen.Title, UIBuild.Centre, new Vector2(0f, 404f), new Vector2(440f, 60f), 44f, UIBuild.Gold);

        // The component sits on the canvas object, not on the panel, so showing and hiding the
        // panel leaves the component's own object active and its button subscriptions in place.
        var screen = canvas.SceneObject.AddComponent<SettingsScreen>();
        int row = 0;
        // The running row index sets the height, so the order of these calls is the order on
        // screen. SettingsScreen.OnCreate loops over both lists to make the press actions, so a
        // row has to be in its list before that runs.
        screen.volumeRows.Add(VolumeRow(world, card, row++, VolumeLabel, SettingsScreen.Volume.Global));
        screen.volumeRows.Add(VolumeRow(world, card, row++, EffectsLabel, SettingsScreen.Volume.Effects));
        screen.volumeRows.Add(VolumeRow(world, card, row++, MusicLabel, SettingsScreen.Volume.Music));
        screen.choiceRows.Add(ChoiceRow(world, card, row++, HapticsLabel, SettingsScreen.Choice.Haptics, OnOff()));
        screen.choiceRows.Add(ChoiceRow(world, card, row++, ReducedMotionLabel, SettingsScreen.Choice.ReducedMotion, OnOff()));
        // A choice's values are what Pick stores and what Current is compared with. A button shows
        // as chosen only when its value equals the present setting exactly.
        screen.choiceRows.Add(ChoiceRow(world, card, row++, GameSpeedLabel, SettingsScreen.Choice.GameSpeed, Percents(GameSettings.GameSpeeds)));
        screen.choiceRows.Add(ChoiceRow(world, card, row++, HoldModeLabel, SettingsScreen.Choice.HoldMode,
            new[] { (GameSettings.HoldModeHold, "Hold"), (GameSettings.HoldModeToggle, "Toggle") }));
        screen.choiceRows.Add(ChoiceRow(world, card, row++, TextSizeLabel, SettingsScreen.Choice.TextSize, Percents(GameSettings.TextSizes)));
        screen.choiceRows.Add(ChoiceRow(world, card, row++, PlanetGaugeLabel, SettingsScreen.Choice.PlanetGauge, OnOff()));

        screen.backButton = UIBuild.TextButton(world, card, "Back Button", SettingsScreen.BackCaption, BackPosition, FullWidthButtonSize,
            UIBuild.Sky, 30f);
        screen.backButton.IsCancel = true;
        // Controls occupies the lowest slot, y -426 to -362, so another button placed at
        // SpareSlotPosition would lie on top of it.
        screen.controlsButton = UIBuild.TextButton(world, card, "Controls Button", SettingsScreen.ControlsCaption, SpareSlotPosition,
            FullWidthButtonSize, UIBuild.Slate, 30f);
        // The first row takes the focus: a keyboard player starts at the top of the list.
        if (screen.volumeRows.Count > 0 && screen.volumeRows[0].minus is { } first)
            first.IsInitialFocus = true;
        // IsShown, Open and Close all work through this reference; while it is null, Open returns
        // without holding play.
        screen.panel = panelRect.SceneObject;
        screen.card = card;
        // Starts hidden; SettingsScreen.Open refreshes the rows before it switches the panel on.
        panelRect.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The values 1 and 0 are a contract with SettingsScreen: Pick reads 1 as true, and Current
    /// returns 1 or 0 for the same settings.
    /// </summary>
    private static (int value, string caption)[] OnOff() =>
        new[] { (1, SettingsScreen.OnCaption), (0, SettingsScreen.OffCaption) };

    private static (int value, string caption)[] Percents(int[] values) =>
        Array.ConvertAll(values, v => (v, $"{v} %"));

    /// <summary>
    /// Rows count from 0 downward: row 0 is at 336, row 3 at 336 - 204 = 132.
    /// </summary>
    private static float RowY(int row) => FirstRowY - row * RowStep;

    private static void RowLabel(World world, Transform card, string name, string text, float y)
    {
        // Positions are centres, so half the width is added to the left edge: -238 + 98 = -140.
        var label = UIBuild.Label(world, card, name + " Label", text, UIBuild.Centre, new Vector2(LabelLeft + LabelWidth * 0.5f, y),
            new Vector2(LabelWidth, RowHeight), LabelFontSize, UIBuild.Ink);
        label.Alignment = TextAlignment.Left;
    }

    // [−] ▮▮▮▮▮▯▯▯▯▯ [+] 70 %
    private static SettingsScreen.VolumeRow VolumeRow(World world, Transform card, int index, string name, SettingsScreen.Volume volume)
    {
        float y = RowY(index);
        RowLabel(world, card, name, name, y);
        const float step = 48f, value = 62f;
        float barLeft = ControlsLeft + step + Gap;
        // Worked from the right edge inward: value text, gap, plus button, gap. That gives 238 -
        // 62 - 6 - 48 - 6 = 116, and with barLeft at 18 the bar is 98 wide.
        float barRight = ControlsRight - value - Gap - step - Gap;
        var row = new SettingsScreen.VolumeRow { volume = volume };
        row.minus = SmallButton(world, card, name + " Down", "−", 34f, new Vector2(ControlsLeft + step * 0.5f, y), new Vector2(step, RowHeight - 8f));
        row.plus = SmallButton(world, card, name + " Up", "+", 34f, new Vector2(barRight + Gap + step * 0.5f, y), new Vector2(step, RowHeight - 8f));

        var bar = UIBuild.Rect(world, card, name + " Bar", UIBuild.Centre, new Vector2((barLeft + barRight) * 0.5f, y),
            new Vector2(barRight - barLeft, 24f));
        // Must stay equal to the ten steps SettingsScreen clamps a volume to, since Refresh lights
        // one pip per step.
        const int count = 10;
        const float pipGap = 3f;
        // Ten pips have nine gaps between them: (98 - 27) / 10 = 7.1 wide each.
        float pipWidth = (bar.Size.X - pipGap * (count - 1)) / count;
        row.pips = new Image[count];
        for (int i = 0; i < count; i++)
        {
            // Pips grow taller to the right, so the bar reads as loudness by its shape too.
            float h = 10f + 14f * i / (count - 1);
            // Offsets run from the bar's lower left corner, and half of each pip's own height is
            // added so that all the pips stand on one baseline. Heights go from 10 for the first
            // to 24, the full bar height, for the last.
            var pip = UIBuild.Rect(world, bar.Transform, "Pip", new Vector2(0f, 0f),
                new Vector2(i * (pipWidth + pipGap) + pipWidth * 0.5f, h * 0.5f), new Vector2(pipWidth, h));
            row.pips[i] = UIBuild.Image(pip.SceneObject, null, SettingsScreen.PipOn, blocksPointer: false);
        }

        // Left empty here because Refresh writes the percentage, or the Off caption at zero.
        row.value = UIBuild.Label(world, card, name + " Value", "", UIBuild.Centre, new Vector2(ControlsRight - value * 0.5f, y),
            new Vector2(value, RowHeight), ButtonFontSize, UIBuild.Mist);
        row.value.Alignment = TextAlignment.Right;
        return row;
    }

    private static SettingsScreen.ChoiceRow ChoiceRow(World world, Transform card, int index, string name, SettingsScreen.Choice choice,
        (int value, string caption)[] options)
    {
        float y = RowY(index);
        RowLabel(world, card, name, name, y);
        int n = options.Length;
        // The options share the width left after the gaps: two get (274 - 6) / 2 = 134 each, three
        // get about 87.3.
        float width = (ControlsRight - ControlsLeft - Gap * (n - 1)) / n;
        // Values, buttons and underlines are parallel arrays of the same length. SettingsScreen
        // makes one action per value and subscribes it to the button at the same index, so a
        // length mismatch would go out of range or leave a button without its action.
        var row = new SettingsScreen.ChoiceRow
        {
            choice = choice,
            values = Array.ConvertAll(options, o => o.value),
            buttons = new Button[n],
            underlines = new Image[n],
        };
        for (int i = 0; i < n; i++)
        {
            float x = ControlsLeft + i * (width + Gap) + width * 0.5f;
            var button = SmallButton(world, card, $"{name} {options[i].caption}", options[i].caption, ButtonFontSize, new Vector2(x, y), new Vector2(width, RowHeight - 8f));
            // The chosen one is underlined as well as filled: the choice never rests on colour alone.
            var line = UIBuild.Rect(world, button.Transform, "Chosen", new Vector2(0.5f, 0f), new Vector2(0f, 4.5f), new Vector2(width * 0.46f, 3f));
            // Every underline starts out white; Refresh makes the ones under unchosen options
            // transparent.
            row.underlines[i] = UIBuild.Image(line.SceneObject, SpriteNames.Bar, Color4.White, blocksPointer: false);
            row.buttons[i] = button;
        }
        return row;
    }

    private static Button SmallButton(World world, Transform card, string name, string caption, float fontSize, Vector2 position, Vector2 size) =>
        UIBuild.TextButton(world, card, name, caption, position, size, SettingsScreen.OtherFill, fontSize);
}
