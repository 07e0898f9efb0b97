using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>
/// A fold-out menu: a click drops its child buttons out below it in a column, each its own height
/// plus <see cref="Gap"/> below the one before, and the next click folds them back in and hides them.
/// Their rest position is the anchored position (0, 0), under the menu button. While it is open,
/// Escape or the gamepad's B folds it in (its button is the screen's back button then), rather
/// than pausing over it. Play stands still while it is open (<see cref="PauseReason.Menu"/>).
/// </summary>
public sealed class MenuButton : Component
{
    public const float Gap = 20f;
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.05f;

    public UIRect[] childButtons = Array.Empty<UIRect>();
    public Button? button;
    public bool isOpen;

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
        if (isOpen)
            PauseReasons.Clear(PauseReason.Menu);
    }

    // A toggle before the last tween finished cancels nothing: the new tweens take over from where
    // the children are. The menu works while paused, so its tweens run on unscaled time.
    private void OnClick()
    {
        isOpen = !isOpen;
        if (button is not null)
            button.IsCancel = isOpen;
        if (isOpen)
            PauseReasons.Set(PauseReason.Menu);
        else
            PauseReasons.Clear(PauseReason.Menu);
        int shown = 0;
        for (int i = 0; i < childButtons.Length; i++)
        {
            var child = childButtons[i];
            if (!child.IsAlive())
                continue;
            if (isOpen)
            {
                // The haptics switch only where something can be felt; the setting stays as it is.
                if (!Shows(child))
                    continue;
                child.SceneObject.SetActive(true);
                float y = (-Gap - child.Size.Y) * ++shown;
                TweenPosition(child, new Vector2(0f, y), OpenSeconds);
            }
            else
            {
                var obj = child.SceneObject;
                TweenPosition(child, Vector2.Zero, CloseSeconds).OnComplete(() => obj.SetActive(false));
            }
        }
    }

    private bool Shows(UIRect child) =>
        child.SceneObject.GetComponentInChildren<HapticControlButton>(includeInactive: true) is null || World.Haptics is not { IsAvailable: false };

    private TweenHandle TweenPosition(UIRect rect, Vector2 end, float seconds) =>
        World.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, seconds)
            .SetTarget(rect)
            .SetLink(rect.SceneObject)
            .SetUnscaled();
}
