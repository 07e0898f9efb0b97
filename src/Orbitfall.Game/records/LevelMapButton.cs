using GameCore.UI;

namespace GameCore.Records;

/// <summary>Opens the level map when its button is clicked (on the start screen and the pause screen).</summary>
public sealed class LevelMapButton : ScreenButton
{
    // One map at a time: a second press (a double click) finds it open.
    protected override void Pressed()
    {
        if (World.FindObjectOfType<LevelMapScreen>() is not { IsOpen: true })
            LevelMapScreen.Open(World);
    }
}
