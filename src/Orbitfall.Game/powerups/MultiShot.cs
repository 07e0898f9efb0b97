using System.Collections;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// For a while the ship fires a volley at every planet at its fire rate instead of its usual shots;
/// every shooter sharing the stats holds its own fire meanwhile.
/// </summary>
public sealed class MultiShot : TimedUpgradeBase
{
    public PlayerStats? playerStats;
    private PlanetHolder? planetHolder;
    private Shooter? shooter;

    /// <summary>Raised after each volley is fired.</summary>
    public static event Action? OnVolley;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        shooter = World.FindObjectOfType<PlayerMono>()?.SceneObject.GetComponentInChildren<Shooter>();
    }

    public override void UseUpgrade() =>
        RoutineRunner.Instance.UseRoutine((_idleRuns.TryPop(out var kept) ? kept : new VolleyRun(_idleRuns)).Begin(this));

    // Runs that have ended, each with its loop, for the next picks of this button.
    private readonly Stack<VolleyRun> _idleRuns = new();

    /// <summary>
    /// Holds the ship's own fire and runs the volleys for the duration, then lets the ship fire
    /// again; kept with its loop, so a pick makes nothing.
    /// </summary>
    private sealed class VolleyRun(Stack<VolleyRun> idle) : KeptWait<VolleyRun>(idle)
    {
        private readonly VolleyLoop _loop = new();
        private MultiShot? _owner;
        private PlayerStats? _stats;
        private RoutineRunner? _runner;
        private RoutineHandle _volleys;

        public VolleyRun Begin(MultiShot owner)
        {
            _owner = owner;
            return Restart();
        }

        protected override float? Start()
        {
            _stats = _owner!.playerStats;
            if (_stats is null)
                return null;
            _runner = RoutineRunner.Instance;
            _stats.IsShootable = false;
            _volleys = _runner.UseRoutine(_loop.Begin(_stats, _owner.planetHolder, _owner.shooter));
            return _owner.duration;
        }

        protected override void End()
        {
            _runner!.StopRoutine(_volleys);
            _stats!.IsShootable = true;
        }

        protected override void Clear()
        {
            _owner = null;
            _stats = null;
            _runner = null;
            _volleys = default;
        }
    }

    /// <summary>A volley at every planet at the fire rate, until it is stopped or the level is gone.</summary>
    private sealed class VolleyLoop : IEnumerator
    {
        private PlayerStats? _stats;
        private PlanetHolder? _holder;
        private Shooter? _from;

        public object? Current { get; private set; }

        public VolleyLoop Begin(PlayerStats stats, PlanetHolder? holder, Shooter? from)
        {
            _stats = stats;
            _holder = holder;
            _from = from;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            // The level is gone: nothing left to fire from or at.
            if (_stats is null || !_holder.IsAlive() || !_from.IsAlive())
            {
                Current = null;
                return false;
            }
            ShootAllPlanets(_holder!, _from!);
            OnVolley?.Invoke();
            Current = Helpers.GetWait(1f / _stats.fireRate);
            return true;
        }

        public void Reset() => Current = null;
    }

    private static void ShootAllPlanets(PlanetHolder holder, Shooter from)
    {
        foreach (var planet in holder.Planets)
        {
            if (planet.IsAlive() && planet.PlanetHealth is { IsDestroyed: false, IsAsleep: false })
                from.Shoot(planet.Transform);
        }
    }
}
