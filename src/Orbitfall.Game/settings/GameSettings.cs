namespace GameCore.Settings;

/// <summary>
/// The player's settings as the screens know them: their keys and choices, and a static door onto
/// the current run's <see cref="SettingsState"/> (<see cref="GameRun.Settings"/>): reduced motion,
/// game speed, hold mode, interface text size, the planet gauge, and the haptics and sound switches.
/// </summary>
public static class GameSettings
{
    public const string ReducedMotionKey = "ReducedMotion";
    public const string GameSpeedKey = "GameSpeed";
    public const string HoldModeKey = "HoldMode";
    public const string TextSizeKey = "TextSize";
    public const string PlanetGaugeKey = "PlanetGauge";

    /// <summary>Game speeds in percent, the first the default.</summary>
    public static readonly int[] GameSpeeds = { 100, 80, 60 };

    /// <summary>Interface text sizes in percent, the first the default.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    public const int HoldModeHold = 0;
    public const int HoldModeToggle = 1;

    internal static readonly int[] OnOff = { 0, 1 };
    internal static readonly int[] HoldModes = { HoldModeHold, HoldModeToggle };

    private static SettingsState Run => GameRun.Current.Settings;

    /// <summary>Raised after any setting changed.</summary>
    public static event Action? Changed { add => Run.Changed += value; remove => Run.Changed -= value; }

    public static bool ReducedMotion { get => Run.ReducedMotion; set => Run.ReducedMotion = value; }

    /// <summary>One of <see cref="GameSpeeds"/>; anything else is refused.</summary>
    public static int GameSpeedPercent { get => Run.GameSpeedPercent; set => Run.GameSpeedPercent = value; }

    /// <summary><see cref="HoldModeHold"/> or <see cref="HoldModeToggle"/>.</summary>
    public static int HoldMode { get => Run.HoldMode; set => Run.HoldMode = value; }

    /// <summary>One of <see cref="TextSizes"/>.</summary>
    public static int TextSizePercent { get => Run.TextSizePercent; set => Run.TextSizePercent = value; }

    /// <summary>What interface text is multiplied by (as far as its box allows, see <see cref="ScaledText"/>).</summary>
    public static float TextScale => Run.TextScale;

    public static bool PlanetGauge { get => Run.PlanetGauge; set => Run.PlanetGauge = value; }

    /// <summary>The haptics switch (<see cref="SettingsState.Haptics"/>).</summary>
    public static bool Haptics { get => Run.Haptics; set => Run.Haptics = value; }

    /// <summary>The sound switch of the fold-out menu (<see cref="SettingsState.Sound"/>).</summary>
    public static bool Sound { get => Run.Sound; set => Run.Sound = value; }

    /// <summary>Reads the settings of the world's store if not yet read, and hands the game speed to the time scale.</summary>
    public static void EnsureLoaded() => Run.EnsureLoaded();

    /// <summary>Writes what changed to the file now, and tells the listeners.</summary>
    public static void Commit() => Run.Commit();
}
