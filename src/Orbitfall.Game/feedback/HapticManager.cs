using Orbitfall.Engine;

namespace TarnwickGames.Haptics;

/// <summary>
/// A haptics switch kept in the preference store, with calls that play presets while it is on.
/// The store holds no booleans: the key reads as on exactly when it holds 1 (absent counts as 1).
/// </summary>
public static class HapticManager
{
    public const string HapticEnabledKey = "HapticEnabled";

    private static bool _isHapticEnabled = true;
    private static bool _loaded;

    public static bool IsHapticEnabled
    {
        get
        {
            EnsureLoaded();
            return _isHapticEnabled;
        }
    }

    public static void SetHaptics(bool isEnabled)
    {
        EnsureLoaded();
        _isHapticEnabled = isEnabled;
        World.Current?.Preferences?.SetInt(HapticEnabledKey, isEnabled ? 1 : 0);
    }

    /// <summary>The heavy impact, while the switch is on.</summary>
    public static void Vibrate() => Vibrate(HapticPreset.Heavy);

    public static void Vibrate(HapticPreset presetType)
    {
        if (IsHapticEnabled)
            World.Current?.Haptics?.Play(presetType);
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        var store = World.Current?.Preferences;
        _isHapticEnabled = store is null || store.GetInt(HapticEnabledKey, 1) == 1;
    }

    internal static void ResetForTests()
    {
        _loaded = false;
        _isHapticEnabled = true;
    }
}
