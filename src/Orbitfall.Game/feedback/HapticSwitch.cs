using GameCore;
using Orbitfall.Engine;

namespace TarnwickGames.Haptics;

/// <summary>
/// A run's haptics switch, kept in the preference store, with calls that play presets while it is
/// on (<see cref="GameRun.Haptics"/>; <see cref="HapticManager"/> is its static door). The store
/// holds no booleans: the key reads as on exactly when it holds 1 (absent counts as 1).
/// </summary>
public sealed class HapticSwitch
{
    private readonly GameRun _run;
    private bool _isHapticEnabled = true;
    private bool _loaded;

    internal HapticSwitch(GameRun run) => _run = run;

    public bool IsHapticEnabled
    {
        get
        {
            EnsureLoaded();
            return _isHapticEnabled;
        }
    }

    public void SetHaptics(bool isEnabled)
    {
        EnsureLoaded();
        _isHapticEnabled = isEnabled;
        _run.World?.Preferences?.SetInt(HapticManager.HapticEnabledKey, isEnabled ? 1 : 0);
    }

    public void Vibrate(HapticPreset presetType)
    {
        if (IsHapticEnabled)
            _run.World?.Haptics?.Play(presetType);
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        var store = _run.World?.Preferences;
        _isHapticEnabled = store is null || store.GetInt(HapticManager.HapticEnabledKey, 1) == 1;
    }
}
