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

    protected override void OnStart() => Follow();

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
        enabled = GameSettings.Sound;
        ChangeVisual();
    }

    protected override void Save() => GameSettings.Sound = enabled;
}
