using Orbitfall.Engine;
using TarnwickGames.Audio;

namespace GameCore.Settings;

/// <summary>
/// The settings screen: a card of rows over the dimmed level, each made of buttons only (a volume
/// is a bar between "−" and "+", a choice is a row of buttons with the chosen one filled and
/// underlined), and a Back button. It holds play still while open; every press applies at once and
/// is written through.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string Title = "Settings";
    public const string BackCaption = "Back";
    public const string OnCaption = "On";
    public const string OffCaption = "Off";
    public const string ControlsCaption = "Controls";

    /// <summary>A volume changes by this much per press.</summary>
    public const float VolumeStep = 0.1f;

    public SceneObject? panel;

    /// <summary>The card the rows sit on; one more full-width button fits on it at <see cref="SettingsScreenBuilder.SpareSlotPosition"/>.</summary>
    public Transform? card;

    public Button? backButton;

    /// <summary>Opens the key bindings over this screen.</summary>
    public Button? controlsButton;
    public readonly List<VolumeRow> volumeRows = new();
    public readonly List<ChoiceRow> choiceRows = new();

    private Action? _close;
    private Action? _openControls;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    /// <summary>Which volume a row sets.</summary>
    public enum Volume
    {
        Global,
        Effects,
        Music,
    }

    /// <summary>Which setting a row of choices sets.</summary>
    public enum Choice
    {
        Haptics,
        ReducedMotion,
        GameSpeed,
        HoldMode,
        TextSize,
        PlanetGauge,
    }

    /// <summary>"−", the bar of pips, "+" and the value, for one volume.</summary>
    public sealed class VolumeRow
    {
        public Volume volume;
        public Button? minus;
        public Button? plus;
        public Image[] pips = Array.Empty<Image>();
        public TextLabel? value;
        internal Action? down;
        internal Action? up;
    }

    /// <summary>One button per allowed value; the chosen one is filled and underlined.</summary>
    public sealed class ChoiceRow
    {
        public Choice choice;
        public int[] values = Array.Empty<int>();
        public Button[] buttons = Array.Empty<Button>();
        public Image[] underlines = Array.Empty<Image>();
        internal Action[] picks = Array.Empty<Action>();
    }

    /// <summary>Shows the screen and holds play; the other screens' settings buttons call this.</summary>
    public void Open()
    {
        if (panel is null)
            return;
        Refresh();
        panel.SetActive(true);
        PauseReasons.Set(PauseReason.Settings);
    }

    // The bindings stack on this screen, which keeps holding play; their Back comes back here.
    private void OpenControls()
    {
        if (IsShown)
            GameCore.Controls.ControlsScreen.Open(World);
    }

    public void Close()
    {
        if (panel is not null && panel.ActiveSelf)
            panel.SetActive(false);
        PauseReasons.Clear(PauseReason.Settings);
    }

    protected override void OnCreate()
    {
        _close = Close;
        _openControls = OpenControls;
        foreach (var row in volumeRows)
        {
            var r = row;
            r.down = () => Step(r.volume, -1);
            r.up = () => Step(r.volume, +1);
        }
        foreach (var row in choiceRows)
        {
            var r = row;
            r.picks = new Action[r.values.Length];
            for (int i = 0; i < r.values.Length; i++)
            {
                int value = r.values[i];
                r.picks[i] = () => Pick(r.choice, value);
            }
        }
    }

    protected override void OnActivate()
    {
        if (backButton is not null)
            backButton.OnClick += _close;
        if (controlsButton is not null)
            controlsButton.OnClick += _openControls;
        foreach (var row in volumeRows)
        {
            if (row.minus is not null)
                row.minus.OnClick += row.down;
            if (row.plus is not null)
                row.plus.OnClick += row.up;
        }
        foreach (var row in choiceRows)
        {
            for (int i = 0; i < row.buttons.Length; i++)
                row.buttons[i].OnClick += row.picks[i];
        }
        Refresh();
    }

    protected override void OnDeactivate()
    {
        if (backButton is not null)
            backButton.OnClick -= _close;
        if (controlsButton is not null)
            controlsButton.OnClick -= _openControls;
        foreach (var row in volumeRows)
        {
            if (row.minus is not null)
                row.minus.OnClick -= row.down;
            if (row.plus is not null)
                row.plus.OnClick -= row.up;
        }
        foreach (var row in choiceRows)
        {
            for (int i = 0; i < row.buttons.Length; i++)
                row.buttons[i].OnClick -= row.picks[i];
        }
    }

    /// <summary>A volume's level as the bar shows it: 0 while the global volume is muted.</summary>
    public static float Level(Volume volume) => volume switch
    {
        Volume.Global => AudioManager.VolumeLevel,
        Volume.Effects => AudioManager.EffectsVolume,
        _ => AudioManager.MusicVolume,
    };

    /// <summary>A setting's value as its row of choices shows it.</summary>
    public static int Current(Choice choice) => choice switch
    {
        Choice.Haptics => GameSettings.Haptics ? 1 : 0,
        Choice.ReducedMotion => GameSettings.ReducedMotion ? 1 : 0,
        Choice.GameSpeed => GameSettings.GameSpeedPercent,
        Choice.HoldMode => GameSettings.HoldMode,
        Choice.TextSize => GameSettings.TextSizePercent,
        _ => GameSettings.PlanetGauge ? 1 : 0,
    };

    // The global volume goes through the audio's own operations: down to nothing mutes (keeping
    // the level it had), up from muted starts again from one step.
    private void Step(Volume volume, int direction)
    {
        int steps = Math.Clamp((int)MathF.Round(Level(volume) / VolumeStep) + direction, 0, 10);
        float v = steps * VolumeStep;
        switch (volume)
        {
            case Volume.Global:
                AudioManager.SetVolume(v);
                break;
            case Volume.Effects:
                AudioManager.SetEffectsVolume(v);
                break;
            default:
                AudioManager.SetMusicVolume(v);
                break;
        }
        GameSettings.Commit();
        Refresh();
    }

    private void Pick(Choice choice, int value)
    {
        switch (choice)
        {
            case Choice.Haptics:
                GameSettings.Haptics = value == 1;
                break;
            case Choice.ReducedMotion:
                GameSettings.ReducedMotion = value == 1;
                break;
            case Choice.GameSpeed:
                GameSettings.GameSpeedPercent = value;
                break;
            case Choice.HoldMode:
                GameSettings.HoldMode = value;
                break;
            case Choice.TextSize:
                GameSettings.TextSizePercent = value;
                break;
            default:
                GameSettings.PlanetGauge = value == 1;
                break;
        }
        Refresh();
    }

    /// <summary>Shows every row's present value.</summary>
    public void Refresh()
    {
        foreach (var row in volumeRows)
        {
            float level = Level(row.volume);
            int lit = (int)MathF.Round(level / VolumeStep);
            for (int i = 0; i < row.pips.Length; i++)
                row.pips[i].Color = i < lit ? PipOn : PipOff;
            if (row.value is not null)
                row.value.Text = lit == 0 ? OffCaption : PercentText[lit];
            if (row.minus is not null)
                row.minus.Interactable = lit > 0;
            if (row.plus is not null)
                row.plus.Interactable = lit < 10;
        }
        foreach (var row in choiceRows)
        {
            int current = Current(row.choice);
            for (int i = 0; i < row.buttons.Length; i++)
            {
                bool chosen = row.values[i] == current;
                if (row.buttons[i].GetComponent<Image>() is { } fill)
                    fill.Color = chosen ? ChosenFill : OtherFill;
                if (i < row.underlines.Length)
                    row.underlines[i].Color = chosen ? Color4.White : Color4.White.WithAlpha(0f);
            }
        }
    }

    internal static readonly Color4 PipOn = Color4.FromRgb(0xEAF2FF);
    internal static readonly Color4 PipOff = Color4.FromRgb(0xEAF2FF, 0.16f);
    internal static readonly Color4 ChosenFill = Color4.FromRgb(0x3C8CFF);
    internal static readonly Color4 OtherFill = Color4.FromRgb(0x2A3658);

    private static readonly string[] PercentText = Enumerable.Range(0, 11).Select(i => $"{i * 10} %").ToArray();
}
