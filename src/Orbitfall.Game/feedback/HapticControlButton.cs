using GameCore.Feedback;
using TarnwickGames.SaveSystem;

namespace GameCore.UI;

/// <summary>The haptics switch: kept in the save record and handed to the level's haptic controller.</summary>
public sealed class HapticControlButton : ControllerButton
{
    public HapticController? hapticController;

    protected override void OnCreate()
    {
        hapticController = World.FindObjectOfType<HapticController>();
        base.OnCreate();
    }

    protected override void OnStart()
    {
        if (SaveManager.IsInitialized)
            enabled = SaveManager.SavedData.menuData.hapticEnabled;
        ChangeVisual();
    }

    // The settings screen sets the same switch; the icon follows it.
    protected override void OnActivate()
    {
        base.OnActivate();
        GameCore.Settings.GameSettings.Changed += Follow;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        GameCore.Settings.GameSettings.Changed -= Follow;
    }

    private void Follow()
    {
        if (!SaveManager.IsInitialized)
            return;
        enabled = SaveManager.SavedData.menuData.hapticEnabled;
        ChangeVisual();
    }

    protected override void UseButton()
    {
        base.UseButton();
        if (hapticController is not null)
            hapticController.useHaptics = enabled;
    }

    protected override void Save() => SaveManager.SavedData.menuData.hapticEnabled = enabled;
}
