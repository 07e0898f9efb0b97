using System.Numerics;
using GameCore.Clicker;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Tuning;
using GameCore.UI;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// What a headless player can see of the level being played: the ship and where it is headed, the
/// planets and how soon each would fill, the bridges between them, the offer and the shop. Found
/// again at every scene start; every estimate is read from the live objects when asked.
/// </summary>
public sealed class LevelView
{
    private readonly List<OrbitConnector> _connectors = new();
    private readonly List<Planet> _route = new();
    private readonly Dictionary<Planet, Planet?> _cameFrom = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Planet> _frontier = new();

    public World? World { get; private set; }
    public OrbitalMovement? Movement { get; private set; }
    public PlayerBridgeUser? BridgeUser { get; private set; }
    public PlanetHolder? Planets { get; private set; }
    public RocketHolder? Fleet { get; private set; }
    public NewRocketButton? BuyButton { get; private set; }
    public MergeButton? MergeButton { get; private set; }
    public UpgradePanelController? Offer { get; private set; }
    public PlayerStats? Stats { get; private set; }
    public LevelData? Level { get; private set; }

    // The screens that stop play; found once per scene, so answering them costs no search a frame.
    public GameStartCanvas? StartScreen { get; private set; }
    public LevelTransition? EndScreens { get; private set; }
    public PauseScreen? PauseScreen { get; private set; }
    public ReadyMoment? Ready { get; private set; }

    /// <summary>What the level teaches when it is a tutorial ("shoot", "hold", "cross"), else empty.</summary>
    public string Teaches => Level?.TutorialTeaches ?? "";

    public void Attach(World world)
    {
        if (Offer is not null)
            Offer.OnShown -= ReadCardsAgain;
        World = world;
        var ship = world.FindObjectOfType<PlayerMono>();
        Movement = ship?.OrbitalMovement;
        BridgeUser = Movement?.GetComponent<PlayerBridgeUser>();
        Stats = Movement?.playerStats;
        Planets = world.FindObjectOfType<PlanetHolder>();
        Fleet = world.FindObjectOfType<RocketHolder>();
        BuyButton = world.FindObjectOfType<NewRocketButton>();
        MergeButton = world.FindObjectOfType<MergeButton>();
        Offer = world.FindObjectOfType<UpgradePanelController>();
        if (Offer is not null)
            Offer.OnShown += ReadCardsAgain;
        _cards.Clear();
        _cardsRead = false;
        Level = world.FindObjectOfType<LevelInfo>()?.Level;
        StartScreen = world.FindObjectOfType<GameStartCanvas>();
        EndScreens = world.FindObjectOfType<LevelTransition>();
        PauseScreen = world.FindObjectOfType<PauseScreen>();
        Ready = world.FindObjectOfType<ReadyMoment>();
        _connectors.Clear();
        world.FindObjectsOfType(_connectors);
    }

    /// <summary>The planet the ship circles, or heads for over a bridge; none between planets.</summary>
    public Planet? Current => Movement?.CurrentPlanet;

    public bool Crossing => Movement is { PassingBridge: true };

    /// <summary>Bridges are locked for a second after a crossing.</summary>
    public bool BridgesLocked => BridgeUser is null || BridgeUser.BridgeUsed;

    /// <summary>Play runs: not paused by an offer, a screen or the end of the level.</summary>
    public bool Playing => World is { } w && w.Time.TimeScale > 0f && GameManager.IsLevelPlaying;

    public static bool IsLive(Planet? p) => p.IsAlive() && p!.PlanetHealth is { IsDestroyed: false } h && h.IsAlive();

    /// <summary>How full a planet is: its health as a share of its maximum.</summary>
    public static float Share(Planet p) => p.PlanetHealth is { } h && h.MaxHealth > 0f ? h.Health / h.MaxHealth : 0f;

    /// <summary>Health a planet regains per second now (nothing while frozen or asleep).</summary>
    public static float HealRate(Planet p) => p.PlanetHealth is { IsAsleep: true } ? 0f : AwakeHealRate(p);

    private static float AwakeHealRate(Planet p)
    {
        var h = p.PlanetHealth;
        if (h is null || h.IsStunned || h.MaxHealth <= 0f)
            return 0f;
        return h.healSpeed * (h.healCurve?.Evaluate(h.Health / h.MaxHealth) ?? 1f);
    }

    /// <summary>Seconds of play before a sleeping planet wakes; 0 for one awake.</summary>
    public static float SleepLeft(Planet p) => p.PlanetHealth?.SleepLeft ?? 0f;

    /// <summary>Seconds until a planet left alone fills (a sleeping one: its sleep, then its filling); infinite for one that does not heal.</summary>
    public static float TimeToFill(Planet p)
    {
        var h = p.PlanetHealth;
        float rate = AwakeHealRate(p);
        if (h is null || rate <= 0f)
            return float.PositiveInfinity;
        return h.SleepLeft + (h.MaxHealth - h.Health) / rate;
    }

    /// <summary>What the ship and its escort fire per second at the planet they circle.</summary>
    public float FleetDps()
    {
        float dps = Stats is null ? 0f : Stats.damage * Stats.fireRate;
        if (Fleet is not null)
        {
            foreach (var rocket in Fleet.Rockets)
            {
                if (rocket.IsAlive())
                    dps += LevelDifficulty.RocketDps(rocket.Level);
            }
        }
        return dps;
    }

    /// <summary>Seconds the fleet needs to shoot <paramref name="p"/> down; infinite when it heals faster or sleeps.</summary>
    public float TimeToKill(Planet p)
    {
        if (p.PlanetHealth is { IsAsleep: true })
            return float.PositiveInfinity;
        float net = FleetDps() - HealRate(p);
        var h = p.PlanetHealth;
        if (h is null)
            return 0f;
        return net > 0f ? h.Health / net : float.PositiveInfinity;
    }

    public int LiveCount()
    {
        int n = 0;
        if (Planets is null)
            return 0;
        foreach (var p in Planets.Planets)
        {
            if (IsLive(p))
                n++;
        }
        return n;
    }

    /// <summary>The live planets, other than <paramref name="except"/>, into <paramref name="into"/>.</summary>
    public void LivePlanets(List<Planet> into, Planet? except = null)
    {
        into.Clear();
        if (Planets is null)
            return;
        foreach (var p in Planets.Planets)
        {
            if (IsLive(p) && !ReferenceEquals(p, except))
                into.Add(p);
        }
    }

    /// <summary>
    /// The bridge end on the current orbit that leads one step toward <paramref name="target"/> over
    /// live planets, or none when no route exists. <paramref name="hops"/> counts the bridges on the way.
    /// </summary>
    public OrbitConnector? FirstStepToward(Planet target, out int hops)
    {
        hops = 0;
        var from = Current;
        if (from is null || !IsLive(target) || ReferenceEquals(from, target))
            return null;
        _cameFrom.Clear();
        _frontier.Clear();
        _cameFrom[from] = null;
        _frontier.Enqueue(from);
        while (_frontier.Count > 0)
        {
            var p = _frontier.Dequeue();
            if (ReferenceEquals(p, target))
                break;
            foreach (var c in _connectors)
            {
                if (!c.IsAlive() || !ReferenceEquals(c.Planet, p) || c.OrbitBridge is null)
                    continue;
                var next = c.OrbitBridge.GetSibling(c)?.Planet;
                if (next is null || !IsLive(next) || _cameFrom.ContainsKey(next))
                    continue;
                _cameFrom[next] = p;
                _frontier.Enqueue(next);
            }
        }
        if (!_cameFrom.ContainsKey(target))
            return null;
        _route.Clear();
        for (Planet? p = target; p is not null && !ReferenceEquals(p, from); p = _cameFrom[p])
            _route.Add(p);
        hops = _route.Count;
        var firstHop = _route[^1];
        return EndToward(from, firstHop);
    }

    /// <summary>The bridge end on <paramref name="from"/>'s orbit whose other end lies on <paramref name="to"/>.</summary>
    public OrbitConnector? EndToward(Planet from, Planet to)
    {
        OrbitConnector? best = null;
        float bestDistance = float.MaxValue;
        var ship = Movement?.Transform.Position ?? Vector3.Zero;
        foreach (var c in _connectors)
        {
            if (!c.IsAlive() || !ReferenceEquals(c.Planet, from) || c.OrbitBridge is null)
                continue;
            if (!ReferenceEquals(c.OrbitBridge.GetSibling(c)?.Planet, to))
                continue;
            // Of two bridges to the same planet, the nearer end.
            float d = Vector3.Distance(ship, c.Transform.Position);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Whether a tap now would take the ship over <paramref name="end"/>.</summary>
    public bool InReach(OrbitConnector end)
    {
        if (Movement is null || BridgeUser is null)
            return false;
        // Within the query radius, allowing for the end's own collider, with a little margin.
        float reach = BridgeUser.checkRadius + (end.GetComponent<SphereCollider>()?.WorldRadius ?? 0f);
        if (Vector3.Distance(Movement.Transform.Position, end.Transform.Position) > reach * 0.9f)
            return false;
        // Where two ends are in reach the tap takes the one the ship would cross from (the lit one),
        // which need not be this one.
        return ReferenceEquals(BridgeUser.EndInReach(), end);
    }

    /// <summary>A rough time for the ship to reach <paramref name="target"/>: per bridge, half an orbit and the bridge itself.</summary>
    public float TravelSeconds(Planet target, int hops, bool boosted)
    {
        if (Movement is null || hops <= 0)
            return 0f;
        float speed = boosted && Stats is not null ? Stats.boostedSpeed : Movement.movementSpeed;
        float bridgeSpeed = boosted && Stats is not null ? Stats.boostedSpeed : Movement.movementSpeed * Movement.bridgeSpeedMultiplier;
        var from = Current;
        float orbit = from is null ? 0f : MathF.PI * from.Orbit.Radius;
        float gap = from is null ? 0f : MathF.Max(0f, Vector3.Distance(from.Transform.Position, target.Transform.Position)
            - from.Orbit.Radius - target.Orbit.Radius);
        return hops * (orbit / MathF.Max(0.01f, speed)) + gap / MathF.Max(0.01f, bridgeSpeed);
    }

    private readonly List<(Button Button, UpgradeBase PowerUp)> _cards = new();
    private bool _cardsRead;

    private void ReadCardsAgain() => _cardsRead = false;

    /// <summary>
    /// The offer's buttons with their power-ups, in the order shown; empty while no offer is up.
    /// Read once per offer, when it has come up, not every frame it stays.
    /// </summary>
    public IReadOnlyList<(Button Button, UpgradeBase PowerUp)> OfferCards()
    {
        if (Offer is not { IsShown: true } || Offer.upgradePicker is not { } picker)
            return Array.Empty<(Button, UpgradeBase)>();
        if (!_cardsRead)
        {
            _cardsRead = true;
            _cards.Clear();
            var t = picker.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var obj = t.GetChild(i).SceneObject;
                if (!obj.IsAlive() || obj.GetComponent<Button>() is not { IsActiveAndEnabled: true } button)
                    continue;
                if (obj.GetComponent<UpgradeBase>() is { } upgrade)
                    _cards.Add((button, upgrade));
            }
        }
        return _cards;
    }
}
