using System.Collections;
using GameCore.Progression;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// Opens the power-up offer half a second after each level-up and pauses the game while it is
/// shown; the power-up the player picks closes it again.
/// </summary>
public sealed class UpgradePanelController : Component
{
    public const float ShowDelay = 0.5f;

    public RandomUpgradePicker? upgradePicker;

    /// <summary>The backdrop and card around the buttons, shown and hidden with the picker.</summary>
    public SceneObject? panelFrame;

    private LevelUser? levelUser;
    private PlanetHolder? planetHolder;
    private PauseButton? _pauseButton;

    public bool IsShown => upgradePicker is not null && upgradePicker.SceneObject.ActiveSelf;

    protected internal override void OnCreate()
    {
        levelUser = World.FindObjectOfType<LevelUser>();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        _pauseButton = World.FindObjectOfType<PauseButton>();
    }

    protected internal override void OnActivate()
    {
        if (levelUser is not null)
            levelUser.OnLevelUp += ShowPanel;
    }

    protected internal override void OnDeactivate()
    {
        if (levelUser is not null)
            levelUser.OnLevelUp -= ShowPanel;
    }

    private void ShowPanel()
    {
        if (planetHolder is not null)
        {
            // No offer while an explosion is deciding the level.
            foreach (var planet in planetHolder.Planets)
            {
                if (planet.PlanetHealth is { BlownUp: true })
                    return;
            }
        }
        StartRoutine(ShowPanelRoutine());
    }

    /// <summary>What a level-up does, for tests.</summary>
    internal void ShowPanelForTests() => ShowPanel();

    private IEnumerator ShowPanelRoutine()
    {
        yield return Helpers.GetWait(ShowDelay);
        // An ended level stays paused behind its end screen; an offer would resume it on close.
        if (upgradePicker is null || !GameManager.IsLevelPlaying)
            yield break;
        SetShown(true);
        upgradePicker.Init();
        if (upgradePicker.OfferedCount == 0)
        {
            // Nothing may be offered: a panel without buttons could never be closed.
            SetShown(false);
            yield break;
        }
        World.Time.TimeScale = 0f;
    }

    /// <summary>Called by the picked power-up: resume, remove the offer, hide the panel.</summary>
    public void ClosePanel()
    {
        // The player's own pause outlasts the offer.
        if (_pauseButton is not { isPaused: true })
            World.Time.TimeScale = 1f;
        if (upgradePicker is null)
            return;
        upgradePicker.Clear();
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        if (panelFrame.IsAlive())
            panelFrame!.SetActive(shown);
        upgradePicker!.SceneObject.SetActive(shown);
    }
}
