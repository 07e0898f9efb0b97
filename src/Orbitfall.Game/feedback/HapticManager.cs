using GameCore;
using Orbitfall.Engine;

namespace TarnwickGames.Haptics;

/// <summary>
/// The haptics switch as the game's parts know it: a static door onto the current run's
/// <see cref="HapticSwitch"/> (<see cref="GameRun.Haptics"/>), kept in the preference store, with
/// calls that play presets while it is on.
/// </summary>
public static class HapticManager
{
    public const string HapticEnabledKey = "HapticEnabled";

    private static HapticSwitch Run => GameRun.Current.Haptics;

    public static bool IsHapticEnabled => Run.IsHapticEnabled;

    public static void SetHaptics(bool isEnabled) => Run.SetHaptics(isEnabled);

    /// <summary>The heavy impact, while the switch is on.</summary>
    public static void Vibrate() => Run.Vibrate(HapticPreset.Heavy);

    public static void Vibrate(HapticPreset presetType) => Run.Vibrate(presetType);
}
