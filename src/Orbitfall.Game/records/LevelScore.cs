using GameCore.Clicker;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Records;

/// <summary>
/// Keeps the score of the level being played: its time, the fullest any planet got and the
/// ship's crossings, and at a win the stars (<see cref="LevelStars"/>). In the campaign it enters
/// the win in the <see cref="RecordBook"/> and counts the player's statistics as they happen (the
/// time played when the level ends or is left), writing the book at the end of the level.
/// </summary>
public sealed class LevelScore : Component
{
    public LevelData? level;

    private readonly List<PlanetHealth> _planets = new();
    private readonly HashSet<PlanetHealth> _burst = new();
    private OrbitalMovement? _ship;
    private CoinManager? _coins;
    private int _balance;
    private double _uncounted;
    private bool _keeps;

    // Made once, so subscribing and unsubscribing match and no event allocates.
    private Action? _onWin, _onLose, _onStart, _onCross, _onKill, _onEarn, _onSpend;
    private Action<UpgradeBase>? _onPick;
    private readonly List<Action> _onBursts = new();

    /// <summary>Game seconds the level has been played since it (last) started.</summary>
    public double Seconds { get; private set; }

    /// <summary>The fullest share of its maximum any planet reached.</summary>
    public float PeakFill { get; private set; }

    /// <summary>Passes the ship started (over a bridge, or to the next planet after a kill).</summary>
    public int Crossings { get; private set; }

    /// <summary>The stars of the win; 0 until the level is won.</summary>
    public int Stars { get; private set; }

    /// <summary>The most this level gives: 3 with a par, 2 without.</summary>
    public int MostStars => LevelStars.Most(level?.ShipPar ?? 0f);

    /// <summary>The win kept every planet under the close-call line.</summary>
    public bool KeptClear => Stars > 0 && LevelStars.KeptClear(PeakFill);

    /// <summary>The win beat a record the player had on this level and lap.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>Raised once the won level's stars and records are known.</summary>
    public event Action? Scored;

    protected override void OnCreate()
    {
        _keeps = level is { KeepsProgress: true } && RecordBook.IsOpen;
        World.FindObjectsOfType(_planets);
        _ship = World.FindObjectOfType<PlayerMono>()?.GetComponent<OrbitalMovement>();
        _coins = World.FindObjectOfType<CoinManager>();
        _onWin = Won;
        _onLose = Lost;
        _onStart = Restart;
        _onCross = () =>
        {
            Crossings++;
            Count(RecordBook.Crossings, 1);
        };
        _onKill = () => Count(RecordBook.PlanetsDown, 1);
        _onEarn = () => Coins(RecordBook.CoinsEarned);
        _onSpend = () => Coins(RecordBook.CoinsSpent);
        _onPick = Picked;
        foreach (var planet in _planets)
        {
            var p = planet;
            _onBursts.Add(() =>
            {
                // A planet bursts once, whatever its events say after.
                if (_burst.Add(p))
                    Count(RecordBook.Bursts, 1);
            });
        }
    }

    protected override void OnActivate()
    {
        GameManager.OnLevelSuccess += _onWin;
        GameManager.OnLevelFail += _onLose;
        GameManager.OnLevelStart += _onStart;
        if (_ship is not null)
            _ship.onPassStarted += _onCross;
        for (int i = 0; i < _planets.Count; i++)
        {
            _planets[i].onPlanetKilled += _onKill;
            _planets[i].onPlanetFilled += _onBursts[i];
        }
        if (_coins is not null)
        {
            _balance = _coins.TotalCoins;
            _coins.OnMoneyTaken += _onEarn;
            _coins.OnMoneySpend += _onSpend;
        }
        GameRun.Of(World).Events.UpgradeUsed += _onPick;
    }

    protected override void OnDeactivate()
    {
        GameManager.OnLevelSuccess -= _onWin;
        GameManager.OnLevelFail -= _onLose;
        GameManager.OnLevelStart -= _onStart;
        if (_ship.IsAlive())
            _ship!.onPassStarted -= _onCross;
        for (int i = 0; i < _planets.Count; i++)
        {
            if (!_planets[i].IsAlive())
                continue;
            _planets[i].onPlanetKilled -= _onKill;
            _planets[i].onPlanetFilled -= _onBursts[i];
        }
        if (_coins.IsAlive())
        {
            _coins!.OnMoneyTaken -= _onEarn;
            _coins.OnMoneySpend -= _onSpend;
        }
        GameRun.Of(World).Events.UpgradeUsed -= _onPick;
        // A level left part-way (a retry, the map, a quit) still counts the time it was played.
        CommitTime();
        if (_keeps)
            RecordBook.Flush();
    }

    protected override void OnQuit()
    {
        CommitTime();
        if (_keeps)
            RecordBook.Flush();
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!GameManager.IsLevelPlaying)
            return;
        Seconds += deltaTime;
        _uncounted += deltaTime;
        TakePeak();
    }

    private void TakePeak()
    {
        foreach (var h in _planets)
        {
            if (h.MaxHealth > 0f && !h.IsDestroyed && h.IsAlive())
                PeakFill = MathF.Max(PeakFill, h.Health / h.MaxHealth);
        }
    }

    // The level starts again in the same scene (the start screen's Play): its score starts over.
    private void Restart()
    {
        Seconds = 0;
        PeakFill = 0f;
        Crossings = 0;
        Stars = 0;
        IsNewBest = false;
    }

    private void Won()
    {
        // The last frame's fill counts too: the planet that went down last may have been the fullest.
        TakePeak();
        float par = level?.ShipPar ?? 0f;
        Stars = LevelStars.Count(won: true, PeakFill, Seconds, par);
        if (_keeps && level is not null)
        {
            IsNewBest = RecordBook.SubmitWin(RecordBook.LevelKey(level.ScenePath), level.Lap, Seconds, Stars, Crossings);
            RecordBook.Add(RecordBook.Won, 1);
            RecordBook.Add(RecordBook.StarsEarned, Stars);
            CommitTime();
            RecordBook.Flush();
        }
        Scored?.Invoke();
    }

    private void Lost()
    {
        Stars = 0;
        if (!_keeps)
            return;
        RecordBook.Add(RecordBook.Lost, 1);
        CommitTime();
        RecordBook.Flush();
    }

    private void CommitTime()
    {
        if (_keeps)
            RecordBook.AddSeconds(_uncounted);
        _uncounted = 0;
    }

    private void Count(string key, long amount)
    {
        if (_keeps)
            RecordBook.Add(key, amount);
    }

    // The wallet's events carry no amount: the change of its balance is it.
    private void Coins(string key)
    {
        int now = _coins!.TotalCoins;
        long change = Math.Abs((long)now - _balance);
        _balance = now;
        Count(key, change);
    }

    private void Picked(UpgradeBase upgrade)
    {
        if (PowerUpKinds.NameOf(upgrade) is { } name)
            Count(RecordBook.PickedPrefix + name, 1);
    }
}
