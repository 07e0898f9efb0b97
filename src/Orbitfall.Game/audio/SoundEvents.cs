/*
 * Turns gameplay events into sounds and tells the music player when to step back. OnCreate looks
 * up the scene's event sources and builds one handler per event; OnActivate attaches those
 * handlers and OnDeactivate detaches the same instances, so OnCreate has to come first. Most
 * handlers pick an asset from the bank and pass it to the private Play, which goes on through the
 * scene's SoundController. The level start and level over handlers go to the audio host instead,
 * which OnStart obtains. A source missing from the scene is skipped, and its sounds are not heard.
 */
using GameCore.Clicker;
using GameCore.Player;
using GameCore.Progression;
using GameCore.Upgrades;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.Events;

namespace GameCore.Audio;

/// <summary>
/// Plays the game's sounds at the events they belong to (hits, kills, a burst, crossings, coins,
/// purchases, merges, level-ups, the offer, each power-up, buttons, winning and losing, each star
/// of a win), through
/// the level's sound switch as the shot is, and keeps the music going, ducked under the end
/// screens. It only listens: made last in the scene, it hears every event after the game has.
/// </summary>
public sealed class SoundEvents : Component
{
    /// <summary>
    /// Handlers read this at the moment of the event, so a null bank makes them silent instead of
    /// failing. OnStart reads it once, for the music.
    /// </summary>
    public SoundBank? sounds;
    /// <summary>
    /// Read at both activation and deactivation: it must be the same object both times for the
    /// listener to be removed.
    /// </summary>
    public OnShotEvent? onShotEvent;

    /// <summary>
    /// Serves twice: it gates every effect played here, and the music follows its state.
    /// </summary>
    private SoundController? _switch;
    private PlanetHolder? _planetHolder;
    private OrbitalMovement? _ship;
    private CoinManager? _coins;
    private MergeButton? _mergeButton;
    private LevelUser? _levelUser;
    private UpgradePanelController? _offer;
    /// <summary>
    /// Null until OnStart, and still null after it when there is no bank; the duck handlers then do
    /// nothing.
    /// </summary>
    private AudioHost? _host;

    // Made once, so that subscribing and unsubscribing match and no event allocates.
    private Action<OnShotEventArgs>? _onHit;
    private Action<Button>? _onButton;
    private Action<int>? _onMerge;
    private Action<UpgradeBase>? _onUpgrade;
    private Action<int>? _onStar;
    private Action? _onKill, _onBurst, _onCross, _onCoin, _onPurchase, _onLevelUp;
    private Action? _onLaser, _onLightning, _onVolley, _onWin, _onLose, _onOffer, _onLevelOver, _onLevelStart;

    protected override void OnCreate()
    {
        _switch = World.FindObjectOfType<SoundController>();
        _planetHolder = World.FindObjectOfType<PlanetHolder>();
        _ship = World.FindObjectOfType<PlayerMono>()?.OrbitalMovement;
        _coins = World.FindObjectOfType<CoinManager>();
        _mergeButton = World.FindObjectOfType<MergeButton>();
        _levelUser = World.FindObjectOfType<LevelUser>();
        _offer = World.FindObjectOfType<UpgradePanelController>();

        _onHit = _ => Play(sounds?.Hit);
        _onButton = _ => Play(sounds?.Button);
        _onMerge = _ => Play(sounds?.Merge);
        _onUpgrade = UpgradeUsed;
        // The star's number is ignored, so each star of a win plays the same asset.
        _onStar = _ => Play(sounds?.Star);
        _onKill = () => Play(sounds?.Kill);
        _onBurst = () => Play(sounds?.Burst);
        _onCross = () => Play(sounds?.Cross);
        _onCoin = () => Play(sounds?.Coin);
        _onPurchase = () => Play(sounds?.Purchase);
        _onLevelUp = () => Play(sounds?.LevelUp);
        _onLaser = () => Play(sounds?.Laser);
        _onLightning = () => Play(sounds?.Lightning);
        _onVolley = () => Play(sounds?.Volley);
        _onWin = () => Play(sounds?.Win);
        _onLose = () => Play(sounds?.Lose);
        _onOffer = () => Play(sounds?.Offer);
        // Duck only sets a target. MusicPlayer moves its factor by dt * 0.7 / 0.6, so going from 1
        // down to 0.3 takes 0.6 s.
        _onLevelOver = () => _host?.Music?.Duck(true);
        _onLevelStart = () => _host?.Music?.Duck(false);
    }

    protected override void OnStart()
    {
        if (sounds is null)
            return;
        _host = AudioHost.For(World, sounds);
        _host.Music?.Follow(_switch);
        // Sets the duck from the current state, since a level start or end raised before the host
        // was there had no effect on the music.
        _host.Music?.Duck(!GameManager.IsLevelPlaying);
    }

    private GameRun Run => GameRun.Of(World);

    protected override void OnActivate()
    {
        onShotEvent?.AddListener(_onHit!);
        World.UI.ButtonClicked += _onButton;
        if (_planetHolder is not null)
        {
            _planetHolder.onPlanetKilled += _onKill;
            // Burst handlers go on the planets listed at this moment; one without health is passed
            // over.
            foreach (var planet in _planetHolder.Planets)
            {
                if (planet.PlanetHealth is { } health)
                    health.onPlanetFilled += _onBurst;
            }
        }
        if (_ship is not null)
            _ship.onPassStarted += _onCross;
        if (_coins is not null)
        {
            _coins.OnMoneyTaken += _onCoin;
            _coins.OnMoneySpend += _onPurchase;
        }
        if (_mergeButton is not null)
            _mergeButton.OnMerge += _onMerge;
        if (_levelUser is not null)
            _levelUser.OnLevelUp += _onLevelUp;
        Run.Events.UpgradeUsed += _onUpgrade;
        Run.Events.BeamHit += _onLaser;
        Run.Events.Strike += _onLightning;
        Run.Events.Volley += _onVolley;
        Run.Events.StarShown += _onStar;
        Run.Lifecycle.OnLevelSuccess += _onWin;
        Run.Lifecycle.OnLevelFail += _onLose;
        Run.Lifecycle.OnLevelOver += _onLevelOver;
        Run.Lifecycle.OnLevelStart += _onLevelStart;
        if (_offer is not null)
            _offer.OnShown += _onOffer;
    }

    /// <summary>
    /// Mirrors OnActivate source by source. A handler left attached would keep this component
    /// referenced and would play its sound twice per event after the next activation.
    /// </summary>
    protected override void OnDeactivate()
    {
        onShotEvent?.RemoveListener(_onHit!);
        World.UI.ButtonClicked -= _onButton;
        if (_planetHolder is not null)
        {
            _planetHolder.onPlanetKilled -= _onKill;
            foreach (var planet in _planetHolder.Planets)
            {
                // A planet can be destroyed between activation and now, so its health is touched
                // only while it is alive.
                if (planet.IsAlive() && planet.PlanetHealth is { } health)
                    health.onPlanetFilled -= _onBurst;
            }
        }
        if (_ship is not null)
            _ship.onPassStarted -= _onCross;
        if (_coins is not null)
        {
            _coins.OnMoneyTaken -= _onCoin;
            _coins.OnMoneySpend -= _onPurchase;
        }
        if (_mergeButton is not null)
            _mergeButton.OnMerge -= _onMerge;
        if (_levelUser is not null)
            _levelUser.OnLevelUp -= _onLevelUp;
        Run.Events.UpgradeUsed -= _onUpgrade;
        Run.Events.BeamHit -= _onLaser;
        Run.Events.Strike -= _onLightning;
        Run.Events.Volley -= _onVolley;
        Run.Events.StarShown -= _onStar;
        Run.Lifecycle.OnLevelSuccess -= _onWin;
        Run.Lifecycle.OnLevelFail -= _onLose;
        Run.Lifecycle.OnLevelOver -= _onLevelOver;
        Run.Lifecycle.OnLevelStart -= _onLevelStart;
        if (_offer is not null)
            _offer.OnShown -= _onOffer;
    }

    // Each power-up's entry names the sound of its pick; the laser, lightning and volley have none
    // there, as they are heard when they strike.
    private void UpgradeUsed(UpgradeBase upgrade)
    {
        // Silent when the catalog has no entry or the entry names no sound. A name the bank
        // doesn't know gives null from Of, which Play ignores.
        if (GameCore.Scenes.PowerUpCatalog.Of(upgrade)?.PickSound is { } name)
            Play(sounds?.Of(name));
    }

    private void Play(AudioAsset? sound)
    {
        if (sound is null)
            return;
        // SoundController checks the player's sound setting on each call, so a change applies from
        // the next event. With no controller in the scene, nothing plays.
        _switch?.Play(sound);
    }
}
