using System.Numerics;
using GameCore.LevelGen;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.UI;

/// <summary>
/// Starts the level when its scene comes up, shows the success or the fail screen when it ends, and
/// wires their buttons to the level sequence: next level, or the same one again.
/// </summary>
public sealed class LevelTransition : Component
{
    public const float PanelAlpha = 0.7f;
    public const float SuccessFadeSeconds = 0.5f;
    public const float FailFadeSeconds = 0.35f;
    public const float PopSeconds = 0.25f;

    public Image? levelSuccessPanel;
    public Image? levelFailPanel;
    public Button? successButton;
    public Button? failButton;
    public Image? successImage;
    public Image? failImage;
    public TextLabel? successText;
    public TextLabel? failText;

    /// <summary>A level of endless mode or the daily orbit: its end goes on with the run, never with the campaign.</summary>
    public bool modeLevel;
    private LevelLoader? _levelLoader;
    private Action? _loadNextLevel;
    private Action? _restartLevel;

    protected override void OnCreate()
    {
        _levelLoader = World.FindObjectOfType<LevelLoader>();
        if (modeLevel)
        {
            _loadNextLevel = () => EndlessMode.LoadLevel(World);
            _restartLevel = () => EndlessMode.LoadLevel(World);
        }
        else
        {
            _loadNextLevel = () => LevelManager.LoadNextLevel(_levelLoader);
            _restartLevel = () => LevelManager.LoadScene(_levelLoader);
        }
    }

    protected override void OnActivate()
    {
        GameManager.OnLevelSuccess += OnLevelSuccess;
        GameManager.OnLevelFail += OnLevelFail;
        if (successButton is not null)
            successButton.OnClick += LoadNextLevel;
        if (failButton is not null)
            failButton.OnClick += RestartLevel;
    }

    protected override void OnDeactivate()
    {
        GameManager.OnLevelSuccess -= OnLevelSuccess;
        GameManager.OnLevelFail -= OnLevelFail;
        if (successButton is not null)
            successButton.OnClick -= LoadNextLevel;
        if (failButton is not null)
            failButton.OnClick -= RestartLevel;
    }

    protected override void OnStart() => GameManager.GameLaunch();

    private void OnLevelSuccess()
    {
        if (modeLevel)
        {
            // Kept at the win itself, before any press: a quit on the card loses nothing.
            double seconds = World.FindObjectOfType<GameCore.Records.LevelScore>()?.Seconds ?? 0;
            EndlessMode.Won(World, seconds);
            if (successText is not null)
                successText.Text = EndlessMode.WonText(World, seconds);
            // The day's orbit is played once to a win; Next goes back to the campaign.
            if (EndlessMode.IsDaily)
                _loadNextLevel = () => EndlessMode.Leave();
        }
        Show(levelSuccessPanel, successImage, SuccessFadeSeconds);
    }

    private void OnLevelFail()
    {
        if (modeLevel)
        {
            EndlessMode.Lost();
            if (failText is not null)
                failText.Text = EndlessMode.LostText(World);
            // A loss ends an endless run: its button goes back to the campaign.
            if (!EndlessMode.IsDaily)
            {
                _restartLevel = () => EndlessMode.Leave();
                if (failButton?.SceneObject.GetComponentInChildren<TextLabel>() is { } caption)
                    caption.Text = LeaveCaption;
            }
        }
        Show(levelFailPanel, failImage, FailFadeSeconds);
    }

    /// <summary>The fail card's button once an endless run is over.</summary>
    public const string LeaveCaption = "Back";

    // The end of a level pauses the game right after these tweens start, so they run on unscaled
    // time; the panel stays until the scene is replaced.
    private void Show(Image? panel, Image? card, float fadeSeconds)
    {
        if (!panel.IsAlive())
            return;
        var panelObject = panel!.SceneObject;
        panelObject.SetActive(true);
        World.Tweens.To(() => panel.Color.A, a => panel.Color = panel.Color.WithAlpha(a), PanelAlpha, fadeSeconds)
            .From(0f)
            .SetTarget(panel)
            .SetLink(panelObject)
            .SetUnscaled();
        if (card.IsAlive())
        {
            card!.Transform.TweenLocalScale(Vector3.One, PopSeconds)
                .From(Vector3.Zero)
                .SetEase(Ease.InOutBack)
                .SetLink(panelObject)
                .SetUnscaled();
        }
    }

    // Through black: the level fades out before the next one loads.
    private void LoadNextLevel() => SceneFade.LeaveThen(World, _loadNextLevel!);

    private void RestartLevel() => SceneFade.LeaveThen(World, _restartLevel!);
}
