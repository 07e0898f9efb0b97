using System.Collections;
using GameCore.Progression;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// Opens the power-up offer half a second after each level-up and pauses the game while it is
/// shown; the power-up the player picks closes it again. An offer that comes when its pick could
/// not be used any more (the planets left would fall to the ship's own fire within
/// <see cref="NearlyWonSeconds"/>, or the level has been won during the half-second wait) is held
/// back and opens at the start of the next level, or of this one's retry when it is lost, never
/// later in the level that held it; held offers are kept in the preference store under
/// <see cref="HeldOffersKey"/>, so a quit in between does not lose them.
/// </summary>
public sealed class UpgradePanelController : Component
{
    public const float ShowDelay = 0.5f;
    public const float NearlyWonSeconds = 3f;
    public const string HeldOffersKey = "HeldPowerUpOffers";

    public RandomUpgradePicker? upgradePicker;

    /// <summary>The backdrop and card around the buttons, shown and hidden with the picker.</summary>
    public SceneObject? panelFrame;

    /// <summary>Moves the card off the planets about to fill, as the offer opens.</summary>
    public OfferPlacement? placement;

    private LevelUser? levelUser;
    private PlanetHolder? planetHolder;
    private GameCore.Player.PlayerStats? _stats;
    private int _heldWithoutStore;
    // Held offers this level may open: those held before it began. The ones it holds itself wait for the next start.
    private int _carried;

    public bool IsShown => upgradePicker is not null && upgradePicker.SceneObject.ActiveSelf;

    /// <summary>Raised when an offer has come up with its cards and play has stopped for it.</summary>
    public event Action? OnShown;

    protected override void OnCreate()
    {
        levelUser = World.FindObjectOfType<LevelUser>();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        _stats = World.FindObjectOfType<GameCore.Player.PlayerMono>()?.OrbitalMovement?.playerStats;
        _carried = HeldOffers;
    }

    protected override void OnStart() => upgradePicker?.MakeCards();

    protected override void OnActivate()
    {
        if (levelUser is not null)
            levelUser.OnLevelUp += ShowPanel;
        GameManager.OnLevelStart += OpenHeldOffer;
        GameManager.OnLevelSuccess += KeepPendingOffer;
    }

    protected override void OnDeactivate()
    {
        if (levelUser is not null)
            levelUser.OnLevelUp -= ShowPanel;
        GameManager.OnLevelStart -= OpenHeldOffer;
        GameManager.OnLevelSuccess -= KeepPendingOffer;
    }

    /// <summary>Offers held back for the next level.</summary>
    public int HeldOffers
    {
        get => World.Preferences?.GetInt(HeldOffersKey) ?? _heldWithoutStore;
        private set
        {
            if (World.Preferences is { } store)
                store.SetInt(HeldOffersKey, Math.Max(0, value));
            else
                _heldWithoutStore = Math.Max(0, value);
        }
    }

    /// <summary>Whether the planets left would all fall to the ship's own fire within <see cref="NearlyWonSeconds"/>.</summary>
    public bool IsNearlyWon()
    {
        if (planetHolder is null || _stats is null)
            return false;
        float left = 0f;
        int live = 0;
        foreach (var planet in planetHolder.Planets)
        {
            if (planet.IsAlive() && planet.PlanetHealth is { IsDestroyed: false } h)
            {
                left += h.Health;
                live++;
            }
        }
        return live > 0 && left <= _stats.damage * _stats.fireRate * NearlyWonSeconds;
    }

    private int _pending;

    // The level was won while an offer waited out its half second: it goes to the next level.
    private void KeepPendingOffer()
    {
        if (_pending <= 0)
            return;
        HeldOffers += _pending;
        _pending = 0;
    }

    // Held offers whose half-second wait is running (one at a time); counted off once shown.
    private bool _heldOpening;

    private void OpenHeldOffer()
    {
        if (_heldOpening || _carried <= 0 || HeldOffers <= 0 || upgradePicker is null)
            return;
        _heldOpening = true;
        StartRoutine(ShowPanelRoutine(held: true));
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
        if (IsNearlyWon())
        {
            HeldOffers++;
            return;
        }
        _pending++;
        StartRoutine(ShowPanelRoutine());
    }

    /// <summary>What a level-up does, for tests.</summary>
    internal void ShowPanelForTests() => ShowPanel();

    /// <summary>The half-second wait of one offer, then the offer.</summary>
    private IEnumerator ShowPanelRoutine(bool held = false)
    {
        yield return Helpers.GetWait(ShowDelay);
        Open(held);
    }

    // After the half-second wait.
    private void Open(bool held)
    {
        if (held)
            _heldOpening = false;
        // An ended level stays paused behind its end screen; an offer would resume it on close.
        if (upgradePicker is null || !GameManager.IsLevelPlaying)
            return;
        if (held)
        {
            HeldOffers--;
            _carried--;
        }
        else
            _pending--;
        placement?.Place();
        SetShown(true);
        upgradePicker.Init();
        if (upgradePicker.OfferedCount == 0)
        {
            // Nothing may be offered: a panel without buttons could never be closed.
            SetShown(false);
            return;
        }
        PauseReasons.Set(PauseReason.Offer);
        OnShown?.Invoke();
    }

    /// <summary>Called by the picked power-up: resume, remove the offer, hide the panel.</summary>
    public void ClosePanel()
    {
        // Only the offer's own reason: a pause of the player's outlasts it.
        PauseReasons.Clear(PauseReason.Offer);
        if (upgradePicker is null)
            return;
        upgradePicker.Clear();
        SetShown(false);
        // Several offers carried into the level: the next one follows.
        if (_carried > 0 && GameManager.IsLevelPlaying)
            OpenHeldOffer();
    }

    private void SetShown(bool shown)
    {
        if (panelFrame.IsAlive())
            panelFrame!.SetActive(shown);
        upgradePicker!.SceneObject.SetActive(shown);
    }
}
