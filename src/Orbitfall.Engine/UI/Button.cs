namespace Orbitfall.Engine;

/// <summary>
/// Raises <see cref="OnClick"/> when the primary pointer is pressed over it and released over it.
/// It is hit through the graphics on its object and below it (the topmost one under the pointer
/// decides). A button that is not <see cref="Interactable"/> still blocks the pointer but never
/// clicks. The state shows as a tint on <see cref="TargetGraphic"/>.
/// </summary>
public sealed class Button : Component
{
    private bool _interactable = true;
    private bool _pressedVisual;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value && ReferenceEquals(World.UI.PressedButton, this))
                World.UI.CancelPress();
            ApplyTint();
        }
    }

    public event Action? OnClick;

    /// <summary>Its screen's natural first focus: it takes the focus when it comes up on top.</summary>
    public bool IsInitialFocus { get; set; }

    /// <summary>What Escape or the gamepad's B presses while it is on top (a screen's back or resume button).</summary>
    public bool IsCancel { get; set; }

    /// <summary>The focus rests on it and shows.</summary>
    public bool IsFocused => World.UI.IsFocusShown && ReferenceEquals(World.UI.FocusedButton, this);

    public Color4 NormalColor { get; set; } = Color4.White;
    public Color4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Graphic tinted by the state; the first graphic on the object when not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed => _pressedVisual;

    /// <summary>
    /// Clicks as the pointer would (nothing happens unless interactable and active): the button's
    /// own listeners first, then <see cref="UISystem.ButtonClicked"/>.
    /// </summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
            return;
        var handlers = OnClick;
        if (handlers is null)
            return;
        // One throwing listener must not keep the others from hearing the click.
        foreach (var listener in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                World.Log.Error($"OnClick of button '{Name}' threw {e.GetType().Name}: {e.Message}");
            }
        }
        World.UI.RaiseClicked(this);
    }

    internal void SetPressedVisual(bool pressed)
    {
        if (_pressedVisual == pressed)
            return;
        _pressedVisual = pressed;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (!target.IsAlive())
            return;
        target!.Tint = !_interactable ? DisabledColor : _pressedVisual ? PressedColor : NormalColor;
    }

    protected internal override void OnActivate()
    {
        TargetGraphic ??= GetComponent<UIGraphic>();
        ApplyTint();
        World.UI.Register(this);
    }

    protected internal override void OnDeactivate()
    {
        World.UI.Unregister(this);
        if (ReferenceEquals(World.UI.PressedButton, this))
            World.UI.CancelPress();
        SetPressedVisual(false);
    }

    protected internal override void OnCopied(Component original) => _pressedVisual = false;
}
