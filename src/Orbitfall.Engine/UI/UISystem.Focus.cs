using System.Numerics;

namespace Orbitfall.Engine;

// The focus: which button the keys and the gamepad press, and how it moves.
public sealed partial class UISystem
{
    private readonly List<Button> _buttons = new();
    private Button? _focused;
    private bool _focusShown;
    private Button? _preferred;
    private Button? _keyPressed;
    private Vector2 _lastPointer;
    private bool _pointerSeen;
    private Action<Key>? _capture;

    /// <summary>The button Enter or the gamepad's A would press, or null.</summary>
    public Button? FocusedButton => _focused;

    /// <summary>Whether the focus is drawn (and so pressable by Enter or A): after a key or a pad used the interface, a screen coming up, or the pointer resting on a button.</summary>
    public bool IsFocusShown => _focusShown && _focused is not null;

    /// <summary>Raised when the focused button changes or shows; its argument is the button, or null.</summary>
    public event Action<Button?>? FocusChanged;

    /// <summary>Whether the next key pressed goes to a capture (<see cref="CaptureNextKey"/>) instead of doing anything.</summary>
    public bool IsCapturingKey => _capture is not null;

    /// <summary>Puts the focus on <paramref name="button"/> (or nowhere) and shows it or not.</summary>
    public void Focus(Button? button, bool show = true)
    {
        if (button is not null && !button.IsActiveAndEnabled)
            return;
        bool changed = !ReferenceEquals(_focused, button) || _focusShown != show;
        if (!ReferenceEquals(_focused, button))
            CancelKeyPress();
        _focused = button;
        _focusShown = show && button is not null;
        if (changed)
            FocusChanged?.Invoke(IsFocusShown ? _focused : null);
    }

    /// <summary>
    /// The next key that goes down is handed to <paramref name="onKey"/> and does nothing else (no tap,
    /// no pause, no back); the gamepad's B or a pointer press ends the capture with <see cref="Key.None"/>.
    /// </summary>
    public void CaptureNextKey(Action<Key> onKey)
    {
        ArgumentNullException.ThrowIfNull(onKey);
        CancelKeyCapture();
        _capture = onKey;
    }

    /// <summary>Ends a capture in progress, which hears <see cref="Key.None"/>.</summary>
    public void CancelKeyCapture()
    {
        var capture = _capture;
        if (capture is null)
            return;
        _capture = null;
        capture(Key.None);
        ScreensMayHaveChanged();
    }

    /// <summary>
    /// Whether the gamepad's A belongs to the interface now rather than to play: a focus is shown, or
    /// a screen is up (its natural button on top), where a first press only brings the ring back.
    /// </summary>
    internal bool TakesPadA => IsFocusShown || _preferred is not null;

    internal void Register(Button button)
    {
        if (!_buttons.Contains(button))
            _buttons.Add(button);
    }

    internal void Unregister(Button button)
    {
        _buttons.Remove(button);
        if (ReferenceEquals(_keyPressed, button))
            CancelKeyPress();
        if (ReferenceEquals(_preferred, button))
            _preferred = null;
    }

    // Moving the pointer onto a button moves the focus there and shows it; moving it elsewhere hides
    // the focus, which stays where it was for the keys. So what the ring shows is what a press does.
    private void FollowPointer(InputState input)
    {
        var position = input.PointerPosition;
        if (!_pointerSeen)
        {
            _pointerSeen = true;
            _lastPointer = position;
            return;
        }
        if (Vector2.DistanceSquared(position, _lastPointer) < 0.25f && !input.PrimaryPressed)
            return;
        _lastPointer = position;
        var over = ButtonOf(PointerHit);
        if (over is not null && over.Interactable)
            Focus(over, show: true);
        else if (_focusShown)
            Focus(_focused, show: false);
    }

    // Input phase, after the pointer: captures, the natural focus of a screen that came up, then the
    // keys' and the pad's navigation, press and back.
    internal void ProcessNavigation()
    {
        var input = _world.Input;
        if (_capture is not null)
        {
            if (input.TryGetKeyWentDown(out var key))
            {
                input.ClearKeyActions();
                var capture = _capture;
                _capture = null;
                capture(key);
                ScreensMayHaveChanged();
                return;
            }
            if (input.GamepadWentDown(GamepadButtons.B))
            {
                input.ClearKeyActions();
                CancelKeyCapture();
                return;
            }
            input.ClearKeyActions();
            return;
        }

        FollowScreens(input);

        if (input.Navigate != NavigateDirection.None)
        {
            if (_focused is null || !IsUncovered(_focused))
                Focus(_preferred ?? TopReachable(Reach.Any), show: true);
            else if (!_focusShown)
                Focus(_focused, show: true);
            else
                Focus(Step(_focused, input.Navigate) ?? _focused, show: true);
        }

        if (input.SubmitPressed)
        {
            if (_focused is null || !IsUncovered(_focused))
                Focus(_preferred ?? TopReachable(Reach.Any), show: true);
            else if (!_focusShown)
                Focus(_focused, show: true);
            else if (_focused.Interactable)
            {
                _keyPressed = _focused;
                _focused.SetPressedVisual(true);
            }
        }
        else if (_keyPressed is not null && !input.SubmitHeld)
        {
            // Like the pointer, a key clicks on its release, so a screen that comes up under a held
            // key is not pressed by it.
            var button = _keyPressed;
            CancelKeyPress();
            if (ReferenceEquals(button, _focused) && IsOnTop(button))
                button.Click();
        }

        if (input.BackPressed)
        {
            var back = TopReachable(Reach.Cancel);
            if (back is not null)
            {
                // The same key is the pause key too by default: one press does one thing.
                input.PausePressed = false;
                back.Click();
            }
            else if (_focusShown && _preferred is null && input.GamepadWentDown(GamepadButtons.B))
            {
                Focus(_focused, show: false);
            }
        }
    }

    // A screen's natural button coming up takes the focus; a focus that something now covers goes to
    // the natural button of what covers it, or nowhere.
    private void FollowScreens(InputState input)
    {
        var preferred = TopReachable(Reach.InitialFocus);
        if (!ReferenceEquals(preferred, _preferred))
        {
            _preferred = preferred;
            if (preferred is not null)
            {
                Focus(preferred, show: true);
                // A pad's A held down in play is not a press on the screen that came up.
                input.ReleasePadAFromPlayIfHeld();
            }
        }
        // A button switched off for now (a purchase that cannot be afforded) keeps the focus; one covered or gone does not.
        if (_focused is not null && !IsUncovered(_focused))
            Focus(preferred, show: preferred is not null);
    }

    // Whether a press at the button's middle would land on it, were it interactable (IsOnTop asks that too).
    private bool IsUncovered(Button button)
    {
        if (!button.IsActiveAndEnabled)
            return false;
        var graphic = button.TargetGraphic ?? button.GetComponent<UIGraphic>();
        if (graphic is null)
            return false;
        for (var t = Raycast(graphic.GetScreenRect().Center)?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, button.Transform))
                return true;
        }
        return false;
    }

    private void CancelKeyPress()
    {
        var b = _keyPressed;
        _keyPressed = null;
        if (b is not null && !ReferenceEquals(b, _pressed))
            b.SetPressedVisual(false);
    }

    private enum Reach
    {
        Any,
        InitialFocus,
        Cancel,
    }

    // The reachable button of that kind on the topmost canvas; among equals the first made.
    private Button? TopReachable(Reach kind)
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            bool fits = kind switch
            {
                Reach.InitialFocus => b.IsInitialFocus,
                Reach.Cancel => b.IsCancel,
                _ => true,
            };
            if (!fits || !IsOnTop(b))
                continue;
            int order = CanvasOrder(b);
            if (best is null || order > bestOrder)
            {
                best = b;
                bestOrder = order;
            }
        }
        return best;
    }

    // Left and right: the nearest reachable button that way, by distance along the way plus twice
    // the distance across it, within the row (a row's end wraps to its other end, never into the
    // next row, where Enter would change something else). Up and down: the next row that way, and in
    // it the button nearest across; past the last row, round to the farthest row the other way.
    private Button? Step(Button from, NavigateDirection direction)
    {
        if (direction is NavigateDirection.Left or NavigateDirection.Right)
            return AlongRow(from, direction == NavigateDirection.Right ? 1f : -1f);
        var origin = Centre(from);
        float sign = direction == NavigateDirection.Down ? 1f : -1f;
        Button? ahead = NextRow(from, origin, sign, nearest: true);
        return ahead ?? NextRow(from, origin, -sign, nearest: false);
    }

    // The row that way (screen y times sign, from origin): the nearest or the farthest one, and in
    // it the button nearest across.
    private Button? NextRow(Button from, Vector2 origin, float sign, bool nearest)
    {
        Button? rowButton = null;
        float rowAlong = 0f;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, from) || !IsOnTop(b))
                continue;
            float along = (Centre(b).Y - origin.Y) * sign;
            if (along <= 1f)
                continue;
            if (rowButton is null || (nearest ? along < rowAlong : along > rowAlong))
            {
                rowButton = b;
                rowAlong = along;
            }
        }
        if (rowButton is null)
            return null;
        var row = Rect(rowButton);
        Button best = rowButton;
        float bestAcross = MathF.Abs(Centre(rowButton).X - origin.X);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, from) || ReferenceEquals(b, rowButton) || !IsOnTop(b) || !SameRow(Rect(b), row))
                continue;
            if ((Centre(b).Y - origin.Y) * sign <= 1f)
                continue;
            float across = MathF.Abs(Centre(b).X - origin.X);
            if (across < bestAcross - 0.5f)
            {
                best = b;
                bestAcross = across;
            }
        }
        return best;
    }

    // Within the row, sign 1 to the right and -1 to the left.
    private Button? AlongRow(Button from, float sign)
    {
        var fromRect = Rect(from);
        var dir = new Vector2(sign, 0f);
        var origin = Centre(from);
        Button? ahead = null, wrap = null;
        float aheadScore = float.MaxValue, wrapScore = float.MinValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, from) || !IsOnTop(b) || !SameRow(fromRect, Rect(b)))
                continue;
            var delta = Centre(b) - origin;
            float along = Vector2.Dot(delta, dir);
            float across = MathF.Abs(delta.Y);
            if (along > 1f)
            {
                float score = along + across * 2f;
                if (score < aheadScore)
                {
                    ahead = b;
                    aheadScore = score;
                }
            }
            else if (along < -1f)
            {
                float score = -along - across * 2f;
                if (score > wrapScore)
                {
                    wrap = b;
                    wrapScore = score;
                }
            }
        }
        return ahead ?? wrap;
    }

    private static Vector2 Centre(Button b) => Rect(b).Center;

    private static UIScreenRect Rect(Button b)
    {
        var graphic = b.TargetGraphic ?? b.GetComponent<UIGraphic>();
        return graphic?.GetScreenRect() ?? default;
    }

    // One's middle lies within the other's height: side by side, however tall each is.
    private static bool SameRow(UIScreenRect a, UIScreenRect b)
    {
        float ay = a.Center.Y, by = b.Center.Y;
        return (by >= a.Top && by <= a.Bottom) || (ay >= b.Top && ay <= b.Bottom);
    }

    private static int CanvasOrder(Button b)
    {
        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
                return canvas.SortingOrder;
        }
        return int.MinValue;
    }
}
