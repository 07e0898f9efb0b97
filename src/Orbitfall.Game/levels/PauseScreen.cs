using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>
/// The pause screen: the level dimmed behind a card with "Paused", resume and retry, shown while the
/// player's pause or a lost focus holds. Its backdrop covers everything of the level, so nothing can
/// be bought, merged or picked behind it. It is also where the pause key (Escape unless rebound, or
/// the gamepad's Start) is read: it does what a press would do on whichever of the pause button and
/// the resume button is on top, and nothing while another screen covers both.
/// </summary>
public sealed class PauseScreen : Component
{
    public const string Title = "Paused";
    public const string ResumeCaption = "Resume";
    public const string RetryCaption = "Retry";

    /// <summary>The backdrop with everything on it; switched on while the screen is up.</summary>
    public SceneObject? panel;

    public Button? resumeButton;

    /// <summary>The play icon where the pause button sits, so the pause button seems to turn into it.</summary>
    public Button? playButton;

    private PauseButton? _pauseButton;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    protected override void OnCreate() => _pauseButton = World.FindObjectOfType<PauseButton>();

    protected override void OnActivate()
    {
        if (resumeButton is not null)
            resumeButton.OnClick += PauseReasons.Resume;
        if (playButton is not null)
            playButton.OnClick += PauseReasons.Resume;
        PauseReasons.Changed += Follow;
        Follow();
    }

    protected override void OnDeactivate()
    {
        if (resumeButton is not null)
            resumeButton.OnClick -= PauseReasons.Resume;
        if (playButton is not null)
            playButton.OnClick -= PauseReasons.Resume;
        PauseReasons.Changed -= Follow;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!World.Input.PausePressed)
            return;
        if (IsShown)
        {
            if (resumeButton is not null && World.UI.IsOnTop(resumeButton))
                PauseReasons.Resume();
        }
        else if (_pauseButton is not null && _pauseButton.IsReachable())
        {
            PauseReasons.Set(PauseReason.Player);
        }
    }

    private void Follow()
    {
        bool show = PauseReasons.IsPauseScreenUp;
        if (panel.IsAlive() && panel!.ActiveSelf != show)
            panel.SetActive(show);
    }
}
