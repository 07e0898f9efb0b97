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

    protected override void OnStart() => Follow();

    // The settings row flips the same switch, also while the menu is folded in and this is off.
    protected override void OnActivate()
    {
        base.OnActivate();
        GameSettings.Changed += Follow;
        Follow();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        GameSettings.Changed -= Follow;
    }

    private void Follow()
    {
        enabled = GameSettings.Haptics;
        ChangeVisual();
    }

    protected override void Save() => GameSettings.Haptics = enabled;
}
