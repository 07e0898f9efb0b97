using GameCore.UI;

namespace GameCore.Settings;

/// <summary>Opens the scene's settings screen when its button is clicked (on the start screen, the pause screen and in the fold-out menu).</summary>
public sealed class SettingsButton : ScreenButton
{
    protected override void Pressed() => World.FindObjectOfType<SettingsScreen>()?.Open();
}
