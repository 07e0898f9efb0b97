using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>
/// The in-game pause button: a click pauses or resumes through the player's pause reason, and the
/// icon shows which a click would do. <see cref="isPaused"/> follows the pause screen (the player's
/// pause or a lost focus), not the time scale that other screens hold.
/// </summary>
public sealed class PauseButton : Component
{
    /// <summary>Shown while the game runs.</summary>
    public Sprite? pauseSprite;

    /// <summary>Shown while the game is paused.</summary>
    public Sprite? playSprite;

    public Button? pauseButton;
    public bool isPaused;

    protected override void OnCreate() => pauseButton = GetComponent<Button>();

    protected override void OnActivate()
    {
        if (pauseButton is not null)
            pauseButton.OnClick += OnClick;
        PauseReasons.Changed += Follow;
        Follow();
    }

    protected override void OnDeactivate()
    {
        if (pauseButton is not null)
            pauseButton.OnClick -= OnClick;
        PauseReasons.Changed -= Follow;
    }

    /// <summary>
    /// Whether a pointer press in the middle of the button would reach it: nothing covers it (the
    /// start, offer, end or pause screen) and it takes presses. Escape goes by the same rule.
    /// </summary>
    public bool IsReachable() => pauseButton is not null && World.UI.IsOnTop(pauseButton);

    private void OnClick()
    {
        if (isPaused)
            PauseReasons.Resume();
        else
            PauseReasons.Set(PauseReason.Player);
    }

    private void Follow()
    {
        isPaused = PauseReasons.IsPauseScreenUp;
        var image = (pauseButton?.TargetGraphic as Image) ?? GetComponent<Image>();
        if (image is not null)
            image.Sprite = isPaused ? playSprite : pauseSprite;
    }
}
