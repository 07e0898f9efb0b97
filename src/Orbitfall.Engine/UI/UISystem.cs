using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// The interface's pointer handling and focus (world.UI). Hit-tests run over the active, enabled
/// canvases from the last drawn to the first, and in each over its graphics from the last drawn to the
/// first, so results come topmost first; only graphics with RaycastTarget count. Button presses are
/// handled in the frame's input phase, before any component updates.
/// </summary>
/// <remarks>
/// The focus is the button that Enter or the gamepad's A presses. It only ever rests on a button the
/// pointer could press too (<see cref="IsOnTop"/>), so a screen's backdrop keeps it on that screen.
/// The pointer moving onto a button moves the focus there; a pointer press acts on what is under the
/// pointer. When a screen comes up, the focus goes to its natural button (<see cref="Button.IsInitialFocus"/>)
/// and shows; the arrows, the D-pad and the left stick move it by direction; Escape or the gamepad's B
/// presses the screen's back button (<see cref="Button.IsCancel"/>).
/// </remarks>
public sealed partial class UISystem
{
    private readonly World _world;
    private Button? _pressed;

    // The topmost blocking graphic under the pointer as this frame's input came in; taken again
    // only when a click of the frame may have opened or closed a screen under it.
    private UIGraphic? _pointerHit;
    private bool _pointerHitKnown;

    internal UISystem(World world) => _world = world;

    /// <summary>
    /// Every click of every button of this world, after the button's own listeners: for what
    /// listens to all of them at once (the click sound, the host's interface log).
    /// </summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The button held down since a press over it, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>Clears <paramref name="results"/> and fills it with the graphics at a screen point, topmost first; returns their number.</summary>
    public int RaycastAll(Vector2 screenPoint, List<UIGraphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Hits(screenPoint, results);
        return results.Count;
    }

    /// <summary>The topmost graphic at a screen point that blocks the pointer, or null.</summary>
    public UIGraphic? Raycast(Vector2 screenPoint) => Hits(screenPoint, null);

    // Topmost first: canvases from the last drawn, graphics from the last in each. Without a list it
    // stops at the first hit.
    private UIGraphic? Hits(Vector2 screenPoint, List<UIGraphic>? all)
    {
        UIGraphic? first = null;
        var canvases = _world.Render.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var graphics = canvases[c].GetGraphics();
            for (int g = graphics.Length - 1; g >= 0; g--)
            {
                var graphic = graphics[g];
                if (!graphic.RaycastTarget || !graphic.HitTest(screenPoint))
                    continue;
                if (all is null)
                    return graphic;
                first ??= graphic;
                all.Add(graphic);
            }
        }
        return first;
    }

    /// <summary>Whether the interface blocks the pointer where it is now (a hit-test of its own).</summary>
    public bool IsPointerOverUI() => Raycast(_world.Input.PointerPosition) is not null;

    /// <summary>
    /// Whether the pointer is over an element that blocks it this frame: the hit-test the frame's
    /// input phase made for its buttons, so the rest of the frame does not test again.
    /// </summary>
    public bool IsPointerOverUIThisFrame => PointerHit is not null;

    private UIGraphic? PointerHit
    {
        get
        {
            if (!_pointerHitKnown)
            {
                _pointerHit = Raycast(_world.Input.PointerPosition);
                _pointerHitKnown = true;
            }
            return _pointerHit;
        }
    }

    /// <summary>Whether the interface blocks a screen point.</summary>
    public bool IsOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>
    /// Whether a press at the middle of <paramref name="button"/> would reach it: the button is on,
    /// and what the pointer would hit there is the button or something on it.
    /// </summary>
    public bool IsOnTop(Button button) => button.Interactable && IsUncovered(button);

    // A click or an ended key capture may open or close a screen under the pointer.
    private void ScreensMayHaveChanged() => _pointerHitKnown = false;

    internal void RaiseClicked(Button button)
    {
        var handlers = ButtonClicked;
        ScreensMayHaveChanged();
        if (handlers is null)
            return;
        // As with a button's own listeners: one that throws must not silence the rest.
        foreach (var listener in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                listener(button);
            }
            catch (Exception e)
            {
                _world.Log.Error($"ButtonClicked listener threw on button '{button.Name}': {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Forgets the press in progress; its release will not click.</summary>
    public void CancelPress()
    {
        var b = _pressed;
        _pressed = null;
        b?.SetPressedVisual(false);
    }

    // Input phase: a press over a button arms it; a release over the same button clicks it.
    internal void ProcessPointer()
    {
        var input = _world.Input;
        _pointerHitKnown = false;
        FollowPointer(input);
        if (input.PrimaryPressed)
        {
            CancelKeyCapture();
            CancelPress();
            var button = ButtonOf(PointerHit);
            if (button is not null && button.Interactable)
            {
                _pressed = button;
                button.SetPressedVisual(true);
            }
        }

        var pressed = _pressed;
        if (pressed is null)
            return;
        if (!pressed.IsActiveAndEnabled || !pressed.Interactable)
        {
            CancelPress();
            return;
        }
        bool over = ReferenceEquals(ButtonOf(PointerHit), pressed);
        if (input.PrimaryReleased)
        {
            CancelPress();
            if (over)
                pressed.Click();
        }
        else if (!input.PrimaryHeld)
        {
            // The release was never seen (focus lost, say): no click.
            CancelPress();
        }
        else
        {
            pressed.SetPressedVisual(over);
        }
    }

    private static Button? ButtonOf(UIGraphic? graphic)
    {
        if (graphic is null)
            return null;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Button b && b.IsActiveAndEnabled)
                    return b;
            }
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas)
                    return null;
            }
        }
        return null;
    }
}
