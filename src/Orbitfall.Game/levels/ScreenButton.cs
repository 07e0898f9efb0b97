using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>
/// A screen's button that does one thing when clicked (open a screen, quit): it listens to its
/// <see cref="Button"/> only while active, with one delegate made at creation.
/// </summary>
[Requires(typeof(Button))]
public abstract class ScreenButton : Component
{
    private Button? _button;
    private Action? _pressed;

    /// <summary>What a click does.</summary>
    protected abstract void Pressed();

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _pressed = Pressed;
    }

    protected override void OnActivate()
    {
        if (_button is not null)
            _button.OnClick += _pressed;
    }

    protected override void OnDeactivate()
    {
        if (_button is not null)
            _button.OnClick -= _pressed;
    }
}
