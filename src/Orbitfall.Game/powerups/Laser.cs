using System.Collections;
using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// A beam grows from the ship to a random planet in 1 / <see cref="lineSpeed"/> seconds, stays on
/// it and, <see cref="duration"/> seconds after the start, burns half of the planet's health.
/// </summary>
public sealed class Laser : UpgradeBase
{
    public LineRenderer? line;
    public float lineSpeed = 2f;
    public float duration;
    private LineRenderer? instantiatedLine;
    private PlayerMono? player;
    private PlanetHolder? planetHolder;
    private bool particleCalled;

    /// <summary>Raised when a beam reaches its planet.</summary>
    public static event Action? OnBeamHit;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        player = World.FindObjectOfType<PlayerMono>();
    }

    // Beams that have done their work, switched off, for the next use in this level.
    private readonly Stack<LineRenderer> _idleBeams = new();

    public override void UseUpgrade()
    {
        if (line is null)
            return;
        instantiatedLine = TakeBeam(line);
        RoutineRunner.Instance.UseRoutine(UseUpgradeRoutine(instantiatedLine));
    }

    private LineRenderer TakeBeam(LineRenderer template)
    {
        while (_idleBeams.TryPop(out var idle))
        {
            if (idle.IsAlive())
            {
                idle.SceneObject.SetActive(true);
                return idle;
            }
        }
        return World.Instantiate(template);
    }

    // Once per beam: the routine may end it on two paths.
    private void PutAway(LineRenderer beam)
    {
        if (!beam.IsAlive() || !beam.SceneObject.ActiveSelf)
            return;
        beam.PositionCount = 0;
        beam.SceneObject.SetActive(false);
        _idleBeams.Push(beam);
    }

    // Beam routines that have ended, for the next uses. A copied button shares this stack with its
    // template, so a run is told its button at every start rather than keeping the first one.
    private readonly Stack<BeamRun> _idleRuns = new();

    private BeamRun UseUpgradeRoutine(LineRenderer beam) =>
        (_idleRuns.TryPop(out var kept) ? kept : new BeamRun(_idleRuns)).Begin(this, beam);

    /// <summary>
    /// One beam, written out by hand and kept so that a use makes no iterator. Its steps are those
    /// of the loop it replaces, yield for yield: the settings and the planet are read at the same
    /// moments, the random planet is drawn once, and the beam is put away on the same paths.
    /// Several beams may overlap; <see cref="particleCalled"/> stays the component's, shared by all.
    /// </summary>
    private sealed class BeamRun(Stack<BeamRun> idle) : KeptRoutine<BeamRun>(idle)
    {
        private const int Starting = 0;
        private const int WaitedForPlanets = 1;
        private const int Growing = 2;

        private Laser? _owner;
        private LineRenderer? _beam;
        private World? _world;
        private PlanetHolder? _holder;
        private PlayerMono? _ship;
        private Planet? _target;
        private float _progress;
        private float _length;
        private int _step;

        public BeamRun Begin(Laser owner, LineRenderer beam)
        {
            _owner = owner;
            _beam = beam;
            _step = Starting;
            return Restart();
        }

        protected override bool Step()
        {
            switch (_step)
            {
                case Starting:
                    _world = _beam!.World;
                    _holder = _owner!.planetHolder;
                    _ship = _owner.player;
                    if (!_holder.IsAlive() || !_ship.IsAlive())
                    {
                        _owner!.PutAway(_beam);
                        return Finish();
                    }
                    if (_holder!.Planets.Count == 0)
                    {
                        // No planet yet: look again next frame.
                        _step = WaitedForPlanets;
                        return Wait(null);
                    }
                    return Aim();
                case WaitedForPlanets:
                    return Aim();
                case Growing:
                    return Grow();
                default:
                    return false;
            }
        }

        // A random planet, a sleeping one only when all of them sleep: a shielded planet takes nothing.
        private static Planet PickAwake(List<Planet> planets, IRandom random)
        {
            int awake = 0;
            foreach (var p in planets)
            {
                if (p.PlanetHealth is not { IsAsleep: true })
                    awake++;
            }
            if (awake == 0)
                return planets[random.Next(planets.Count)];
            int k = random.Next(awake);
            foreach (var p in planets)
            {
                if (p.PlanetHealth is not { IsAsleep: true } && k-- == 0)
                    return p;
            }
            return planets[0];
        }

        private bool Aim()
        {
            // Still nothing to aim at (or the level is gone): the beam goes without a shot.
            if (!_holder.IsAlive() || _holder!.Planets.Count == 0)
            {
                _owner!.PutAway(_beam!);
                return Finish();
            }
            _target = PickAwake(_holder.Planets, _world!.Random);
            _progress = 0f;
            _length = _owner!.duration * _owner.lineSpeed;
            _beam!.PositionCount = 2;
            _step = Growing;
            return Grow();
        }

        // One pass of the loop: false once the beam has ended.
        private bool Grow()
        {
            var beam = _beam!;
            var target = _target!;
            if (_progress / _length < 1f)
            {
                if (!target.IsAlive() || !_ship.IsAlive() || !beam.IsAlive())
                {
                    _owner!.PutAway(beam);
                    return Burn();
                }
                var from = _ship!.Transform.Position;
                var to = target.Transform.Position;
                beam.SetPosition(0, from);
                beam.SetPosition(1, from + (to - from) * Math.Clamp(_progress, 0f, 1f));
                _progress += _world!.Time.DeltaTime * _owner!.lineSpeed;
                if (_progress >= 1f && !_owner.particleCalled)
                {
                    _owner.particleCalled = true;
                    target.DamageVFXController?.PlayLaserParticle();
                    OnBeamHit?.Invoke();
                }
                return Wait(WaitForEndOfFrame.Instance);
            }
            return Burn();
        }

        // After the loop, however it ended.
        private bool Burn()
        {
            var owner = _owner!;
            var target = _target!;
            if (target.IsAlive() && owner.particleCalled)
            {
                owner.particleCalled = false;
                target.DamageVFXController?.StopLaserParticle();
                // Nothing of the fleet lands after a burst.
                if (target.PlanetHealth is { } health && !GameManager.IsPlayStopped)
                    health.TakeDamage(health.Health / 2f);
            }
            owner.PutAway(_beam!);
            return Finish();
        }

        protected override void Clear()
        {
            _owner = null;
            _beam = null;
            _world = null;
            _holder = null;
            _ship = null;
            _target = null;
        }
    }
}
