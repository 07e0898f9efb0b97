using Orbitfall.Engine;

namespace GameCore.Clicker;

/// <summary>A button that does something on each click (<see cref="Use"/>) and then announces it.</summary>
[Requires(typeof(Button))]
public abstract class ClickerButton : Component
{
    protected Button? button;

    public event Action? OnClicked;

    protected abstract void Use();

    protected internal override void OnCreate() => button = GetComponent<Button>();

    protected internal override void OnActivate()
    {
        if (button is not null)
            button.OnClick += OnClick;
    }

    protected internal override void OnDeactivate()
    {
        if (button is not null)
            button.OnClick -= OnClick;
    }

    private void OnClick()
    {
        Use();
        OnClicked?.Invoke();
    }
}
