using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.Haptics;

namespace GameCore.Settings;

/// <summary>
/// A run's settings (<see cref="GameRun.Settings"/>; <see cref="GameSettings"/> is its static door)
/// beside the volumes (which <see cref="AudioManager"/> keeps): reduced
/// motion, game speed, hold mode, interface text size and the planet gauge, each an int in the
/// preference store, read with its default the first time they are used with the current world's
/// store; a stored value outside its allowed set counts as the default and is logged once. Also
/// the one owner of the haptics and sound switches, which every button and component that shows
/// or obeys them reads here. A change is written through at once (the store otherwise waits a
/// second), so a setting survives the game being killed right after it.
/// </summary>
public sealed class SettingsState
{
    // The planet gauge is on unless switched off: its default comes first.
    private static readonly int[] OnFirst = { 1, 0 };

    private readonly GameRun _run;
    private PreferenceStore? _store;
    private bool _loaded;
    private bool _reducedMotion;
    private int _gameSpeed = 100;
    private int _holdMode = GameSettings.HoldModeHold;
    private int _textSize = 100;
    private bool _planetGauge = true;
    private bool _haptics = true;
    private bool _sound = true;

    // A list rather than a multicast delegate: texts and gauges subscribe as they turn on and off
    // during play, and taking one out of a multicast delegate makes a new invocation list each time.
    private readonly List<Action> _changedListeners = new();

    internal SettingsState(GameRun run) => _run = run;

    /// <summary>Raised after any setting changed (here, through the switches or through the volume rows' commit).</summary>
    public event Action? Changed
    {
        add
        {
            if (value is not null)
                _changedListeners.Add(value);
        }
        remove
        {
            if (value is null)
                return;
            int at = _changedListeners.LastIndexOf(value);
            if (at >= 0)
                _changedListeners.RemoveAt(at);
        }
    }

    // Settings change rarely: the copy keeps a listener that unsubscribes while called from
    // disturbing the others, as a multicast delegate's fixed invocation list does.
    private void RaiseChanged()
    {
        if (_changedListeners.Count == 0)
            return;
        foreach (var listener in _changedListeners.ToArray())
            listener();
    }

    public bool ReducedMotion
    {
        get { EnsureLoaded(); return _reducedMotion; }
        set { EnsureLoaded(); _reducedMotion = value; Store(GameSettings.ReducedMotionKey, value ? 1 : 0); }
    }

    /// <summary>One of <see cref="GameSettings.GameSpeeds"/>; anything else is refused.</summary>
    public int GameSpeedPercent
    {
        get { EnsureLoaded(); return _gameSpeed; }
        set
        {
            Require(GameSettings.GameSpeeds, value, nameof(GameSpeedPercent));
            EnsureLoaded();
            _gameSpeed = value;
            _run.Pauses.PlaySpeed = value / 100f;
            Store(GameSettings.GameSpeedKey, value);
        }
    }

    /// <summary><see cref="GameSettings.HoldModeHold"/> or <see cref="GameSettings.HoldModeToggle"/>.</summary>
    public int HoldMode
    {
        get { EnsureLoaded(); return _holdMode; }
        set
        {
            Require(GameSettings.HoldModes, value, nameof(HoldMode));
            EnsureLoaded();
            _holdMode = value;
            Store(GameSettings.HoldModeKey, value);
        }
    }

    /// <summary>One of <see cref="GameSettings.TextSizes"/>.</summary>
    public int TextSizePercent
    {
        get { EnsureLoaded(); return _textSize; }
        set
        {
            Require(GameSettings.TextSizes, value, nameof(TextSizePercent));
            EnsureLoaded();
            _textSize = value;
            Store(GameSettings.TextSizeKey, value);
        }
    }

    /// <summary>What interface text is multiplied by (as far as its box allows, see <see cref="ScaledText"/>).</summary>
    public float TextScale => TextSizePercent / 100f;

    public bool PlanetGauge
    {
        get { EnsureLoaded(); return _planetGauge; }
        set { EnsureLoaded(); _planetGauge = value; Store(GameSettings.PlanetGaugeKey, value ? 1 : 0); }
    }

    /// <summary>
    /// The haptics switch: the one value the settings row, the fold-out menu's switch and the
    /// level's haptic controller all read and write. It lives in the save record when there is
    /// one; a level played on its own has none and keeps it under the "HapticEnabled" preference,
    /// which every change writes too. A change is on disk at once, record and preference.
    /// </summary>
    public bool Haptics
    {
        get
        {
            if (_run.Save.IsInitialized)
                return _run.Save.SavedData.menuData.hapticEnabled;
            EnsureLoaded();
            return _haptics;
        }
        set
        {
            EnsureLoaded();
            _haptics = value;
            if (_run.Save.IsInitialized)
            {
                _run.Save.SavedData.menuData.hapticEnabled = value;
                _run.Save.SaveLocal();
            }
            _run.Haptics.SetHaptics(value);
            Commit();
        }
    }

    /// <summary>
    /// The sound switch of the fold-out menu, which the level's sound controller reads: in the save
    /// record, written to disk at once; a level played on its own has no record and keeps it for
    /// the run, so a retry does not turn the sound back on.
    /// </summary>
    public bool Sound
    {
        get => _run.Save.IsInitialized ? _run.Save.SavedData.menuData.soundEnabled : _sound;
        set
        {
            _sound = value;
            if (_run.Save.IsInitialized)
            {
                _run.Save.SavedData.menuData.soundEnabled = value;
                _run.Save.SaveLocal();
            }
            Commit();
        }
    }

    /// <summary>Reads the settings of the current world's store if not yet read, and hands the game speed to the time scale.</summary>
    public void EnsureLoaded()
    {
        var world = _run.World;
        var store = world?.Preferences;
        // The store may be given to the world after the first read.
        if (_loaded && ReferenceEquals(store, _store))
            return;
        _loaded = true;
        _store = store;
        var log = world?.Log;
        _reducedMotion = Read(store, log, GameSettings.ReducedMotionKey, GameSettings.OnOff) == 1;
        _gameSpeed = Read(store, log, GameSettings.GameSpeedKey, GameSettings.GameSpeeds);
        _holdMode = Read(store, log, GameSettings.HoldModeKey, GameSettings.HoldModes);
        _textSize = Read(store, log, GameSettings.TextSizeKey, GameSettings.TextSizes);
        _planetGauge = Read(store, log, GameSettings.PlanetGaugeKey, OnFirst) == 1;
        // As the haptics preference is read everywhere: on exactly when it holds 1, absent is on.
        _haptics = store is null || store.GetInt(HapticManager.HapticEnabledKey, 1) == 1;
        _run.Pauses.PlaySpeed = _gameSpeed / 100f;
    }

    /// <summary>Writes what changed to the file now, and tells the listeners. For the volume rows, whose values <see cref="AudioManager"/> stores.</summary>
    public void Commit()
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

    private void Store(string key, int value)
    {
        _store?.SetInt(key, value);
        Commit();
    }

    private void Flush() => _run.World?.Preferences?.Flush();
}
