using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>
/// An on/off switch on a button: a click flips it, shows it (its on or off picture, where it has
/// them; full brightness on, half brightness off, always opaque) and saves it. Subclasses say
/// which switch of <see cref="GameSettings"/> it is (<see cref="Stored"/>); the button follows that
/// switch whenever it changes, wherever it was flipped from.
/// </summary>
public abstract class ControllerButton : Component
{
    public static readonly Color4 OnColor = new(1f, 1f, 1f, 1f);
    public static readonly Color4 OffColor = new(0.5f, 0.5f, 0.5f, 1f);

    protected bool enabled = true;
    public Button? button;

    /// <summary>The icon while on and while off (a crossed-out one): dimming alone reads as "disabled".</summary>
    public Sprite? onSprite;
    public Sprite? offSprite;

    private Action? _onClick;

    public bool IsOn => enabled;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        _onClick = UseButton;
    }

    protected override void OnStart() => Follow();

    protected override void OnActivate()
    {
        if (button is not null)
            button.OnClick += _onClick;
        // The settings row flips the same switch, also while the menu is folded in and this is off.
        GameSettings.Changed += Follow;
        Follow();
    }

    protected override void OnDeactivate()
    {
        if (button is not null)
            button.OnClick -= _onClick;
        GameSettings.Changed -= Follow;
    }

    /// <summary>The switch this button shows and flips.</summary>
    protected abstract bool Stored { get; set; }

    private void Follow()
    {
        enabled = Stored;
        ChangeVisual();
    }

    protected virtual void UseButton()
    {
        enabled = !enabled;
        ChangeVisual();
        Save();
    }

    protected void ChangeVisual()
    {
        if (button is null)
            return;
        // The button's image: the graphic it tints, else the first graphic on its object.
        var image = button.TargetGraphic ?? GetComponent<UIGraphic>();
        if (!image.IsAlive())
            return;
        image!.Color = enabled ? OnColor : OffColor;
        if (image is Image picture && (enabled ? onSprite : offSprite) is { } sprite)
            picture.Sprite = sprite;
    }

    protected virtual void Save() => Stored = enabled;
}
