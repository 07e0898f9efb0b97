using GameCore.Audio;
using GameCore.Feedback;
using GameCore.Settings;

namespace GameCore.UI;

/// <summary>The fold-out menu's sound switch: shows and flips the one sound switch, which the level's sound controller reads.</summary>
public sealed class SoundControlButton : ControllerButton
{
    /// <summary>The level's controller; it reads the same switch, so a press needs not tell it.</summary>
    public SoundController? soundController;

    protected override void OnCreate()
    {
        soundController = World.FindObjectOfType<SoundController>();
        base.OnCreate();
    }

    protected override bool Stored
    {
        get => GameSettings.Sound;
        set => GameSettings.Sound = value;
    }
}
