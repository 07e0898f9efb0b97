using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// A particle effect simulated by the engine on scaled time, in its OnUpdate, so play, stop and
/// duration are testable without a host. A cycle lasts <see cref="Duration"/> seconds: bursts fire at
/// their times in it and <see cref="EmissionRate"/> emits steadily; a looping system starts a new
/// cycle at the end, a one-shot one stops emitting and lets its particles die out.
///
/// Particles start at a random point of a disc of <see cref="ShapeRadius"/> in the x-y plane, moving
/// away from its centre, within <see cref="ShapeArc"/> around the object's planar angle. Start size,
/// speed and shape radius are multiplied by the emitter's scale (the larger of |x| and |y| lossy
/// scale) at emission. Random numbers come from <see cref="World.Random"/>, which is seeded, so runs repeat.
///
/// The particle buffer is made once (<see cref="MaxParticles"/> long) when the component is created;
/// a full buffer drops new particles. Nothing allocates per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float MinDuration = 1e-3f;

    private Particle[]? _particles;
    private int _count;
    private int _maxParticles = 100;
    private bool _playing;
    private bool _startBurstsPending;
    private float _cycleTime;
    private float _emitAccumulator;
    private Vector3 _lastEmitterPosition;
    private DrawSlot<ParticleSystem> _slot;
    private float _duration = 5f;

    /// <summary>Length of one emission cycle in scaled seconds.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > MinDuration ? value : MinDuration;
    }

    public bool Looping { get; set; } = true;
    public (float Min, float Max) StartLifetime { get; set; } = (1f, 1f);
    public (float Min, float Max) StartSpeed { get; set; } = (1f, 1f);
    public (float Min, float Max) StartSize { get; set; } = (0.2f, 0.2f);
    public (float Min, float Max) StartRotation { get; set; } = (0f, 0f);
    public Color4 StartColor { get; set; } = Color4.White;

    /// <summary>Colour at the end of a particle's life; it blends linearly from <see cref="StartColor"/>.</summary>
    public Color4 EndColor { get; set; } = Color4.White;

    /// <summary>Size factor at the end of a particle's life; it runs linearly from 1.</summary>
    public float SizeOverLifetime { get; set; } = 1f;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of each cycle; a burst at time 0 fires as the cycle starts (inside <see cref="Play"/>).</summary>
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();

    public float ShapeRadius { get; set; }

    /// <summary>Full angle in radians of the directions particles leave in, centred on the object's planar angle.</summary>
    public float ShapeArc { get; set; } = MathF.Tau;

    public bool PlayOnAwake { get; set; } = true;
    /// <summary>The sprite a particle shows unless told otherwise; the host paints one by this name.</summary>
    public const string DefaultSpriteName = "Spark";

    public Sprite? Sprite { get; set; } = Sprite.Get(DefaultSpriteName);
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Capacity of the particle buffer; changing it after creation makes a new buffer (not per frame).</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == _maxParticles)
                return;
            _maxParticles = value;
            if (_particles is null)
                return;
            var grown = new Particle[value];
            _count = Math.Min(_count, value);
            Array.Copy(_particles, grown, _count);
            _particles = grown;
        }
    }

    public int SortingOrder
    {
        get => _slot.Order;
        set => _slot.SetOrder(this, World.Render.Particles, value);
    }

    /// <summary>True while emitting: from <see cref="Play"/> until <see cref="Stop"/> or the end of a one-shot cycle.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles, in world space; valid until the system next updates.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_particles is null)
                return ReadOnlySpan<Particle>.Empty;
            FollowEmitter();
            return new ReadOnlySpan<Particle>(_particles, 0, _count);
        }
    }

    /// <summary>Starts a cycle from its beginning; does nothing while already playing.</summary>
    public void Play() => Play(withChildren: true);

    /// <summary>
    /// Starts a cycle from its beginning (nothing while already playing); with
    /// <paramref name="withChildren"/> every particle system below it starts too, so an effect can
    /// be built from several systems and played as one.
    /// </summary>
    public void Play(bool withChildren)
    {
        if (withChildren)
        {
            foreach (var child in Transform.Children)
            {
                foreach (var c in child.SceneObject.Components)
                {
                    if (c is ParticleSystem ps && c.IsActiveAndEnabled)
                        ps.Play(withChildren: true);
                }
            }
        }
        if (_playing)
            return;
        _playing = true;
        _cycleTime = 0f;
        _emitAccumulator = 0f;
        _startBurstsPending = true;
        if (_particles is not null)
            FireStartBursts();
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false) => Stop(clear, withChildren: true);

    /// <summary>Stops emitting, with the particle systems below it unless told otherwise.</summary>
    public void Stop(bool clear, bool withChildren)
    {
        if (withChildren)
        {
            foreach (var child in Transform.Children)
            {
                foreach (var c in child.SceneObject.Components)
                {
                    if (c is ParticleSystem ps)
                        ps.Stop(clear, withChildren: true);
                }
            }
        }
        _playing = false;
        _startBurstsPending = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle; emission carries on if playing.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (_particles is null)
            return;
        FollowEmitter();
        EmitNow(count);
    }

    protected internal override void OnCreate()
    {
        _particles ??= new Particle[_maxParticles];
        _lastEmitterPosition = Transform.Position;
    }

    protected internal override void OnActivate()
    {
        _slot.Join(this, World.Render.Particles);
        if (PlayOnAwake)
        {
            Stop(clear: true);
            Play();
        }
    }

    protected internal override void OnDeactivate()
    {
        _slot.Leave(this, World.Render.Particles);
    }

    protected internal override void OnCopied(Component original)
    {
        // A field copy would share the buffer, the live particles and the random sequence.
        _particles = new Particle[_maxParticles];
        _count = 0;
        _playing = false;
        _startBurstsPending = false;
        _cycleTime = 0f;
        _emitAccumulator = 0f;
        _slot.Forget();
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        if (_particles is null)
            return;
        FollowEmitter();
        AgeParticles(deltaTime);
        if (_startBurstsPending)
            FireStartBursts();
        if (_playing && deltaTime > 0f)
            AdvanceEmission(deltaTime);
    }

    // Local space: live particles follow the emitter's translation since it was last seen.
    private void FollowEmitter()
    {
        var pos = Transform.Position;
        if (SimulationSpace == ParticleSimulationSpace.Local && pos != _lastEmitterPosition)
        {
            var delta = pos - _lastEmitterPosition;
            var buf = _particles!;
            for (int i = 0; i < _count; i++)
                buf[i].Position += delta;
        }
        _lastEmitterPosition = pos;
    }

    private void AgeParticles(float dt)
    {
        var buf = _particles!;
        var gravity = Gravity;
        var startColor = StartColor;
        var endColor = EndColor;
        float endSize = SizeOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref buf[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: the last particle takes this slot and is looked at next.
                buf[i] = buf[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color4.Lerp(startColor, endColor, t);
            p.Size = p.StartSize * (1f + (endSize - 1f) * t);
        }
    }

    private void FireStartBursts()
    {
        _startBurstsPending = false;
        foreach (var b in Bursts)
        {
            if (b.Time <= 0f)
                EmitNow(b.Count);
        }
    }

    private void AdvanceEmission(float dt)
    {
        float remaining = dt;
        // Bounded so a tiny duration with a long frame cannot spin for ever.
        for (int guard = 0; guard < 1000 && remaining > 0f && _playing; guard++)
        {
            float untilEnd = MathF.Max(_duration - _cycleTime, 0f);
            bool reachesEnd = remaining >= untilEnd;
            float step = reachesEnd ? untilEnd : remaining;
            float from = _cycleTime;
            float to = reachesEnd ? _duration : _cycleTime + step;

            foreach (var b in Bursts)
            {
                if (b.Time > from && b.Time <= to)
                    EmitNow(b.Count);
            }
            _emitAccumulator += EmissionRate * step;
            if (_emitAccumulator >= 1f)
            {
                int n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                EmitNow(n);
            }

            _cycleTime = to;
            remaining -= step;
            if (!reachesEnd)
                break;
            if (Looping)
            {
                _cycleTime = 0f;
                FireStartBursts();
            }
            else
            {
                _playing = false;
            }
        }
    }

    private void EmitNow(int count)
    {
        var buf = _particles!;
        IRandom rng = World.Random;
        var origin = _lastEmitterPosition;
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        float baseAngle = QuaternionUtil.PlanarAngle(Transform.Rotation);
        float halfArc = Math.Clamp(ShapeArc, 0f, MathF.Tau) * 0.5f;
        var life = StartLifetime;
        var speed = StartSpeed;
        var size = StartSize;
        var rot = StartRotation;
        for (int k = 0; k < count && _count < buf.Length; k++)
        {
            float angle = baseAngle + rng.Range(-halfArc, halfArc);
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            // sqrt makes the start points uniform over the disc, not bunched at its centre.
            float r = ShapeRadius * scale * MathF.Sqrt(rng.Range(0f, 1f));
            float lifetime = MathF.Max(rng.Range(life.Min, life.Max), 1e-4f);
            float startSize = rng.Range(size.Min, size.Max) * scale;
            ref var p = ref buf[_count++];
            p.Position = origin + dir * r;
            p.Velocity = dir * (rng.Range(speed.Min, speed.Max) * scale);
            p.StartSize = startSize;
            p.Size = startSize;
            p.Color = StartColor;
            p.Age = 0f;
            p.Lifetime = lifetime;
            p.Rotation = rng.Range(rot.Min, rot.Max);
        }
    }
}
