using Orbitfall.Engine;

namespace GameCore.Settings;

/// <summary>Opens the scene's settings screen when its button is clicked (on the start screen, the pause screen and in the fold-out menu).</summary>
[Requires(typeof(Button))]
public sealed class SettingsButton : Component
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

    private void Open() => World.FindObjectOfType<SettingsScreen>()?.Open();
}
