using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>Pauses and resumes the game through the time scale, and swaps its icon to match.</summary>
public sealed class PauseButton : Component
{
    /// <summary>Shown while the game runs.</summary>
    public Sprite? pauseSprite;

    /// <summary>Shown while the game is paused.</summary>
    public Sprite? playSprite;

    public Button? pauseButton;
    public bool isPaused;

    protected internal override void OnCreate() => pauseButton = GetComponent<Button>();

    protected internal override void OnActivate()
    {
        if (pauseButton is not null)
            pauseButton.OnClick += OnClick;
    }

    protected internal override void OnDeactivate()
    {
        if (pauseButton is not null)
            pauseButton.OnClick -= OnClick;
    }

    /// <summary>
    /// Escape presses the button, but only where a pointer press would reach it: a screen that
    /// covers the button (start, level end, loading) blocks the shortcut too.
    /// </summary>
    protected internal override void OnUpdate(float deltaTime)
    {
        if (!World.Input.EscapePressed || pauseButton is not { Interactable: true } || pauseButton.TargetGraphic is not { } graphic)
            return;
        var r = graphic.GetScreenRect();
        var top = World.UI.Raycast(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        if (ReferenceEquals(top, graphic))
            OnClick();
    }

    // Keeps its own state: it does not follow time-scale changes made elsewhere.
    private void OnClick()
    {
        var image = (pauseButton?.TargetGraphic as Image) ?? GetComponent<Image>();
        if (isPaused)
        {
            World.Time.TimeScale = 1f;
            if (image is not null)
                image.Sprite = pauseSprite;
        }
        else
        {
            World.Time.TimeScale = 0f;
            if (image is not null)
                image.Sprite = playSprite;
        }
        isPaused = !isPaused;
    }
}
