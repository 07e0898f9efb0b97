using System.Collections;
using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// Strikes planets one after another: with enough planets, <see cref="planetCountToDamage"/>
/// different random ones each lose a third of their health; with fewer, every planet takes
/// <see cref="damage"/>.
/// </summary>
public sealed class Lightning : UpgradeBase
{
    public const float StrikeDelay = 0.2f;

    public int planetCountToDamage = 2;
    public int damage = 5;
    public float delayBetweenStrikes = 0.25f;
    private PlanetHolder? planetHolder;

    /// <summary>Raised as each bolt strikes its planet.</summary>
    public static event Action? OnStrike;

    /// <summary>Template of the jagged bolt drawn from the ship to each struck planet; none draws no bolt.</summary>
    public LineRenderer? bolt;
    private PlayerMono? player;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        player = World.FindObjectOfType<PlayerMono>();
    }

    // Bolts that have been shown, switched off, and strike routines that have ended (each with its
    // list of planets to strike), for the next strikes. A copied button shares these stacks with its
    // template, so a run is told its button at every start rather than keeping the first one.
    private readonly Stack<LineRenderer> _idleBolts = new();
    private readonly Stack<Strikes> _idleRuns = new();

    public override void UseUpgrade() => RoutineRunner.Instance.UseRoutine(UseUpgradeRoutine());

    private Strikes UseUpgradeRoutine() => (_idleRuns.TryPop(out var kept) ? kept : new Strikes(_idleRuns)).Begin(this);

    /// <summary>
    /// The strikes of one use, written out by hand and kept so that a use makes no iterator. Its
    /// steps are those of the loops it replaces, yield for yield: the settings and the planets are
    /// read when it starts, each random planet is drawn just before its strike, and a planet that is
    /// gone or destroyed by its turn in the flat-damage round is passed over without the pause.
    /// </summary>
    private sealed class Strikes(Stack<Strikes> idle) : KeptRoutine<Strikes>(idle)
    {
        private const int Starting = 0;
        private const int Striking = 1;
        private const int Pausing = 2;

        private readonly List<Planet> _planets = new();
        private Lightning? _owner;
        private World? _world;
        private LineRenderer? _boltTemplate;
        private PlayerMono? _ship;
        private Planet? _planet;
        private LineRenderer? _shown;
        private int _count;
        private float _flat;
        private float _pause;
        // With at least _count planets: that many random ones, each for a third. Else each in turn for _flat.
        private bool _chosen;
        // Strikes begun: in the flat round also the index of the next planet.
        private int _next;
        private int _step;

        public Strikes Begin(Lightning owner)
        {
            _owner = owner;
            _step = Starting;
            return Restart();
        }

        protected override bool Step()
        {
            switch (_step)
            {
                case Starting:
                    var owner = _owner!;
                    var holder = owner.planetHolder;
                    if (!holder.IsAlive())
                        return Finish();
                    _world = holder!.World;
                    _count = owner.planetCountToDamage;
                    _flat = owner.damage;
                    _pause = owner.delayBetweenStrikes;
                    _boltTemplate = owner.bolt;
                    _ship = owner.player;
                    _planets.Clear();
                    foreach (var p in holder.Planets)
                    {
                        // A sleeping planet is shielded: the bolts go to the ones awake.
                        if (p.PlanetHealth is not { IsAsleep: true })
                            _planets.Add(p);
                    }
                    _chosen = _planets.Count >= _count;
                    _next = 0;
                    return StrikeNext();
                case Striking:
                    return Land();
                case Pausing:
                    return StrikeNext();
                default:
                    return false;
            }
        }

        private bool StrikeNext()
        {
            if (_chosen)
            {
                if (_next >= _count)
                    return Finish();
                int index = _world!.Random.Next(_planets.Count);
                _planet = _planets[index];
                _planets.RemoveAt(index);
            }
            else
            {
                if (_next >= _planets.Count)
                    return Finish();
                _planet = _planets[_next];
            }
            _next++;
            _shown = _owner!.Strike(_world!, _planet, _ship, _boltTemplate);
            _step = Striking;
            return Wait(Helpers.GetWait(StrikeDelay));
        }

        private bool Land()
        {
            _owner!.PutAway(_shown);
            _shown = null;
            var planet = _planet!;
            if (_chosen)
            {
                // A planet gone with its level, or after a burst, takes no damage.
                if (planet.IsAlive() && planet.PlanetHealth is { } health && !GameManager.IsPlayStopped)
                    health.TakeDamage(health.Health / 3f);
            }
            else
            {
                if (!planet.IsAlive() || planet.PlanetHealth is not { IsDestroyed: false } health || GameManager.IsPlayStopped)
                    return StrikeNext();
                health.TakeDamage(_flat);
            }
            _step = Pausing;
            return Wait(Helpers.GetWait(_pause));
        }

        protected override void Clear()
        {
            _planets.Clear();
            _owner = null;
            _world = null;
            _boltTemplate = null;
            _ship = null;
            _planet = null;
            _shown = null;
        }
    }

    // The planet's own effect, and a bolt from the ship; the bolt is handed back to be put away.
    private LineRenderer? Strike(World world, Planet planet, PlayerMono? ship, LineRenderer? boltTemplate)
    {
        if (!planet.IsAlive())
            return null;
        planet.DamageVFXController?.PlayLightningParticle();
        OnStrike?.Invoke();
        if (boltTemplate is null || !ship.IsAlive())
            return null;
        var line = TakeBolt(world, boltTemplate);
        DrawBolt(world.Random, line, ship!.Transform.Position, planet.Transform.Position);
        return line;
    }

    private LineRenderer TakeBolt(World world, LineRenderer template)
    {
        while (_idleBolts.TryPop(out var idle))
        {
            if (idle.IsAlive())
            {
                idle.SceneObject.SetActive(true);
                return idle;
            }
        }
        return world.Instantiate(template);
    }

    private void PutAway(LineRenderer? bolt)
    {
        if (!bolt.IsAlive() || !bolt!.SceneObject.ActiveSelf)
            return;
        bolt.PositionCount = 0;
        bolt.SceneObject.SetActive(false);
        _idleBolts.Push(bolt);
    }

    private const int BoltPoints = 9;
    private const float BoltJitter = 0.45f;

    // A jagged path: points along the straight line, each but the ends pushed sideways at random.
    internal static void DrawBolt(IRandom random, LineRenderer line, Vector3 from, Vector3 to)
    {
        line.PositionCount = BoltPoints;
        var along = to - from;
        var side = Vector3.Normalize(new Vector3(-along.Y, along.X, 0f) + new Vector3(1e-6f, 0f, 0f));
        for (int i = 0; i < BoltPoints; i++)
        {
            float t = i / (float)(BoltPoints - 1);
            float push = i == 0 || i == BoltPoints - 1 ? 0f : random.Range(-BoltJitter, BoltJitter);
            line.SetPosition(i, from + along * t + side * push);
        }
    }
}
