using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.Haptics;
using TarnwickGames.SaveSystem;

namespace GameCore.Settings;

/// <summary>
/// The player's settings beside the volumes (which <see cref="AudioManager"/> keeps): reduced
/// motion, game speed, hold mode, interface text size and the planet gauge, each an int in the
/// preference store, read with its default the first time they are used with the current world's
/// store; a stored value outside its allowed set counts as the default and is logged once. Also
/// the one owner of the haptics and sound switches, which every button and component that shows
/// or obeys them reads here. A change is written through at once (the store otherwise waits a
/// second), so a setting survives the game being killed right after it.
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

    private static readonly int[] OnOff = { 0, 1 };
    private static readonly int[] HoldModes = { HoldModeHold, HoldModeToggle };

    private static World? s_world;
    private static PreferenceStore? s_store;
    private static bool s_loaded;
    private static bool s_reducedMotion;
    private static int s_gameSpeed = 100;
    private static int s_holdMode = HoldModeHold;
    private static int s_textSize = 100;
    private static bool s_planetGauge = true;
    private static bool s_haptics = true;
    private static bool s_sound = true;

    // A list rather than a multicast delegate: texts and gauges subscribe as they turn on and off
    // during play, and taking one out of a multicast delegate makes a new invocation list each time.
    private static readonly List<Action> ChangedListeners = new();

    /// <summary>Raised after any setting changed (here, through the switches or through the volume rows' commit).</summary>
    public static event Action? Changed
    {
        add
        {
            if (value is not null)
                ChangedListeners.Add(value);
        }
        remove
        {
            if (value is null)
                return;
            int at = ChangedListeners.LastIndexOf(value);
            if (at >= 0)
                ChangedListeners.RemoveAt(at);
        }
    }

    // Settings change rarely: the copy keeps a listener that unsubscribes while called from
    // disturbing the others, as a multicast delegate's fixed invocation list does.
    private static void RaiseChanged()
    {
        if (ChangedListeners.Count == 0)
            return;
        foreach (var listener in ChangedListeners.ToArray())
            listener();
    }

    public static bool ReducedMotion
    {
        get { EnsureLoaded(); return s_reducedMotion; }
        set { EnsureLoaded(); s_reducedMotion = value; Store(ReducedMotionKey, value ? 1 : 0); }
    }

    /// <summary>One of <see cref="GameSpeeds"/>; anything else is refused.</summary>
    public static int GameSpeedPercent
    {
        get { EnsureLoaded(); return s_gameSpeed; }
        set
        {
            Require(GameSpeeds, value, nameof(GameSpeedPercent));
            EnsureLoaded();
            s_gameSpeed = value;
            PauseReasons.PlaySpeed = value / 100f;
            Store(GameSpeedKey, value);
        }
    }

    /// <summary><see cref="HoldModeHold"/> or <see cref="HoldModeToggle"/>.</summary>
    public static int HoldMode
    {
        get { EnsureLoaded(); return s_holdMode; }
        set
        {
            Require(HoldModes, value, nameof(HoldMode));
            EnsureLoaded();
            s_holdMode = value;
            Store(HoldModeKey, value);
        }
    }

    /// <summary>One of <see cref="TextSizes"/>.</summary>
    public static int TextSizePercent
    {
        get { EnsureLoaded(); return s_textSize; }
        set
        {
            Require(TextSizes, value, nameof(TextSizePercent));
            EnsureLoaded();
            s_textSize = value;
            Store(TextSizeKey, value);
        }
    }

    /// <summary>What interface text is multiplied by (as far as its box allows, see <see cref="ScaledText"/>).</summary>
    public static float TextScale => TextSizePercent / 100f;

    public static bool PlanetGauge
    {
        get { EnsureLoaded(); return s_planetGauge; }
        set { EnsureLoaded(); s_planetGauge = value; Store(PlanetGaugeKey, value ? 1 : 0); }
    }

    /// <summary>
    /// The haptics switch: the one value the settings row, the fold-out menu's switch and the
    /// level's haptic controller all read and write. It lives in the save record when there is
    /// one; a level played on its own has none and keeps it under the "HapticEnabled" preference,
    /// which every change writes too. A change is on disk at once, record and preference.
    /// </summary>
    public static bool Haptics
    {
        get
        {
            if (SaveManager.IsInitialized)
                return SaveManager.SavedData.menuData.hapticEnabled;
            EnsureLoaded();
            return s_haptics;
        }
        set
        {
            EnsureLoaded();
            s_haptics = value;
            if (SaveManager.IsInitialized)
            {
                SaveManager.SavedData.menuData.hapticEnabled = value;
                SaveManager.SaveLocal();
            }
            HapticManager.SetHaptics(value);
            Commit();
        }
    }

    /// <summary>
    /// The sound switch of the fold-out menu, which the level's sound controller reads: in the save
    /// record, written to disk at once; a level played on its own has no record and keeps it for
    /// the run, so a retry does not turn the sound back on.
    /// </summary>
    public static bool Sound
    {
        get => SaveManager.IsInitialized ? SaveManager.SavedData.menuData.soundEnabled : s_sound;
        set
        {
            s_sound = value;
            if (SaveManager.IsInitialized)
            {
                SaveManager.SavedData.menuData.soundEnabled = value;
                SaveManager.SaveLocal();
            }
            Commit();
        }
    }

    /// <summary>Reads the settings of the current world's store if not yet read, and hands the game speed to the time scale.</summary>
    public static void EnsureLoaded()
    {
        var world = World.Current;
        var store = world?.Preferences;
        if (s_loaded && ReferenceEquals(world, s_world) && ReferenceEquals(store, s_store))
            return;
        s_loaded = true;
        s_world = world;
        s_store = store;
        var log = World.Current?.Log;
        s_reducedMotion = Read(store, log, ReducedMotionKey, OnOff) == 1;
        s_gameSpeed = Read(store, log, GameSpeedKey, GameSpeeds);
        s_holdMode = Read(store, log, HoldModeKey, HoldModes);
        s_textSize = Read(store, log, TextSizeKey, TextSizes);
        s_planetGauge = Read(store, log, PlanetGaugeKey, new[] { 1, 0 }) == 1;
        // As the haptics preference is read everywhere: on exactly when it holds 1, absent is on.
        s_haptics = store is null || store.GetInt(HapticManager.HapticEnabledKey, 1) == 1;
        PauseReasons.PlaySpeed = s_gameSpeed / 100f;
    }

    /// <summary>Writes what changed to the file now, and tells the listeners. For the volume rows, whose values <see cref="AudioManager"/> stores.</summary>
    public static void Commit()
    {
        Flush();
        RaiseChanged();
    }

    // The first of allowed is the default. A float that is not a whole number is as bad as a value out of range.
    private static int Read(PreferenceStore? store, ILog? log, string key, int[] allowed)
    {
        int fallback = allowed[0];
        if (store is null || !store.HasKey(key))
            return fallback;
        int value = store.GetInt(key, int.MinValue);
        if (value != int.MinValue && Array.IndexOf(allowed, value) >= 0)
            return value;
        string shown = value == int.MinValue ? "not an integer" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        log?.Warning($"Setting '{key}' is {shown}, not one of {string.Join(", ", allowed)}; using {fallback}");
        return fallback;
    }

    private static void Require(int[] allowed, int value, string name)
    {
        if (Array.IndexOf(allowed, value) < 0)
            throw new ArgumentOutOfRangeException(name, value, $"one of {string.Join(", ", allowed)}");
    }

    private static void Store(string key, int value)
    {
        s_store?.SetInt(key, value);
        Commit();
    }

    private static void Flush() => World.Current?.Preferences?.Flush();

    internal static void ResetForTests()
    {
        s_world = null;
        s_store = null;
        s_loaded = false;
        s_reducedMotion = false;
        s_gameSpeed = 100;
        s_holdMode = HoldModeHold;
        s_textSize = 100;
        s_planetGauge = true;
        s_haptics = true;
        s_sound = true;
        ChangedListeners.Clear();
    }
}
