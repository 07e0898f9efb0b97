using System.Collections;
using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;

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
        var run = _idleRuns.TryPop(out var kept) ? kept : new BeamRun(this);
        RoutineRunner.Instance.UseRoutine(run.Begin(instantiatedLine));
    }

    // Beam routines that have ended, for the next uses.
    private readonly Stack<BeamRun> _idleRuns = new();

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

    /// <summary>
    /// One beam: it picks a planet (waiting a frame when there is none yet), grows towards it
    /// frame by frame and, when it ends, burns half of the planet's health. Written out by hand and
    /// kept for the next use, so a use makes no iterator.
    /// </summary>
    private sealed class BeamRun(Laser owner) : IEnumerator
    {
        private LineRenderer? _beam;
        private World? _world;
        private PlanetHolder? _holder;
        private PlayerMono? _ship;
        private Planet? _target;
        private float _progress;
        private float _length;
        private int _step = 3;

        public object? Current { get; private set; }

        public BeamRun Begin(LineRenderer beam)
        {
            _beam = beam;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _world = _beam!.World;
                    _holder = owner.planetHolder;
                    _ship = owner.player;
                    if (!_holder.IsAlive() || !_ship.IsAlive())
                        return PutAwayAndFinish();
                    if (_holder!.Planets.Count == 0)
                    {
                        _step = 1;
                        Current = null;
                        return true;
                    }
                    return Aim();
                case 1:
                    return Aim();
                case 2:
                    return Grow();
                default:
                    return false;
            }
        }

        // Still nothing to aim at (or the level is gone): the beam goes without a shot.
        private bool Aim()
        {
            if (!_holder.IsAlive() || _holder!.Planets.Count == 0)
                return PutAwayAndFinish();
            _target = _holder.Planets[_world!.Random.Next(_holder.Planets.Count)];
            _progress = 0f;
            _length = owner.duration * owner.lineSpeed;
            _beam!.PositionCount = 2;
            _step = 2;
            return Grow();
        }

        private bool Grow()
        {
            var beam = _beam!;
            var target = _target!;
            if (_progress / _length < 1f)
            {
                if (!target.IsAlive() || !_ship.IsAlive() || !beam.IsAlive())
                {
                    owner.PutAway(beam);
                    return Burn();
                }
                var from = _ship!.Transform.Position;
                var to = target.Transform.Position;
                beam.SetPosition(0, from);
                beam.SetPosition(1, from + (to - from) * Math.Clamp(_progress, 0f, 1f));
                _progress += _world!.Time.DeltaTime * owner.lineSpeed;
                if (_progress >= 1f && !owner.particleCalled)
                {
                    owner.particleCalled = true;
                    target.DamageVFXController?.PlayLaserParticle();
                    OnBeamHit?.Invoke();
                }
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            return Burn();
        }

        private bool Burn()
        {
            var target = _target!;
            if (target.IsAlive() && owner.particleCalled)
            {
                owner.particleCalled = false;
                target.DamageVFXController?.StopLaserParticle();
                if (target.PlanetHealth is { } health)
                    health.TakeDamage(health.Health / 2f);
            }
            return PutAwayAndFinish();
        }

        private bool PutAwayAndFinish()
        {
            owner.PutAway(_beam!);
            _step = 3;
            _beam = null;
            _world = null;
            _holder = null;
            _ship = null;
            _target = null;
            Current = null;
            owner._idleRuns.Push(this);
            return false;
        }

        public void Reset() => Begin(_beam!);
    }
}
