using GameCore.Feedback;
using TarnwickGames.SaveSystem;

namespace GameCore.UI;

/// <summary>The sound switch: kept in the save record and handed to the level's sound controller.</summary>
public sealed class SoundControlButton : ControllerButton
{
    public SoundController? soundController;

    protected override void OnCreate()
    {
        soundController = World.FindObjectOfType<SoundController>();
        base.OnCreate();
    }

    // The controller reads the record before its own first frame, which comes before this one's.
    protected override void OnStart()
    {
        if (soundController is not null)
            enabled = soundController.isSoundEnabled;
        ChangeVisual();
    }

    protected override void UseButton()
    {
        base.UseButton();
        if (soundController is not null)
            soundController.isSoundEnabled = enabled;
    }

    protected override void Save() => SaveManager.SavedData.menuData.soundEnabled = enabled;
}
