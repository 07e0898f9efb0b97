using Orbitfall.Engine;

namespace GameCore.Clicker;

/// <summary>A button that does something on each click (<see cref="Use"/>) and then announces it.</summary>
[Requires(typeof(Button))]
public abstract class ClickerButton : Component
{
    protected Button? button;

    public event Action? OnClicked;

    protected abstract void Use();

    protected override void OnCreate() => button = GetComponent<Button>();

    protected override void OnActivate()
    {
        if (button is not null)
            button.OnClick += OnClick;
    }

    protected override void OnDeactivate()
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
