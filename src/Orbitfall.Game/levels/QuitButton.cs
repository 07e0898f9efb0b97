using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>Ends the game, as closing its window does: the host writes the save, then closes.</summary>
public sealed class QuitButton : Component
{
    public const string Caption = "Quit";

    private Button? _button;
    private Action? _quit;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _quit = World.RequestQuit;
    }

    protected override void OnActivate()
    {
        if (_button is not null)
            _button.OnClick += _quit;
    }

    protected override void OnDeactivate()
    {
        if (_button is not null)
            _button.OnClick -= _quit;
    }
}
