using GameCore.Feedback;
using GameCore.Settings;

namespace GameCore.UI;

/// <summary>The fold-out menu's haptics switch: shows and flips the one haptics switch, which the settings row and the haptic controller share.</summary>
public sealed class HapticControlButton : ControllerButton
{
    /// <summary>The level's controller; it reads the same switch, so a press needs not tell it.</summary>
    public HapticController? hapticController;

    protected override void OnCreate()
    {
        hapticController = World.FindObjectOfType<HapticController>();
        base.OnCreate();
    }

    protected override bool Stored
    {
        get => GameSettings.Haptics;
        set => GameSettings.Haptics = value;
    }
}
