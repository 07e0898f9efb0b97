using Orbitfall.Engine;

namespace GameCore.Records;

/// <summary>Opens the level map when its button is clicked (on the start screen and the pause screen).</summary>
[Requires(typeof(Button))]
public sealed class LevelMapButton : Component
{
    private Button? _button;
    private Action? _open;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _open = Open;
    }

    protected override void OnActivate()
    {
        if (_button is not null)
            _button.OnClick += _open;
    }

    protected override void OnDeactivate()
    {
        if (_button is not null)
            _button.OnClick -= _open;
    }

    // One map at a time: a second press (a double click) finds it open.
    private void Open()
    {
        if (World.FindObjectOfType<LevelMapScreen>() is not { IsOpen: true })
            LevelMapScreen.Open(World);
    }
}
