using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// A planet's health: it heals every frame along its heal curve, swells with its health, is filled
/// at its maximum and killed at zero. Damage lands through a 0.5 s out-quad tween on scaled time.
/// A planet may sleep for the first <see cref="wakeAt"/> seconds of play: asleep it neither heals
/// nor takes damage, and nothing fires at it, so a level can bring a new threat in late.
/// A planet may also guard another (<see cref="Guard"/>): it sleeps until the guarded planet's
/// health falls below a share, then wakes and shields that planet (asleep in the same way) until
/// it is shot down, so the end of a level asks for one more crossing.
/// </summary>
[Requires(typeof(Planet))]
public sealed class PlanetHealth : Component, IDamageable
{
    public const float DamageDuration = 0.5f;

    public bool IsStunned { get; set; }
    public float maxHealth = 20f;
    public float healSpeed = 1.25f;
    public float planetScale = 0.5f;
    public AnimationCurve? healCurve;
    public float healthPercentToExplode = 95f;
    public float explosionScale = 1f;
    /// <summary>Seconds of play (scaled time) before the planet wakes; 0 for awake from the start.</summary>
    public float wakeAt;

    public event Action? onPlanetDestroyed;
    public event Action? onPlanetKilled;
    public event Action? onHealthChanged;
    public event Action? onPlanetFilled;
    public event Action<Vector3>? onPlanetHit;
    public event Action? onPlanetWoke;

    private Planet? planet;

    public float Health { get; set; }
    /// <summary>Killed or blown up: no longer a live target. (Whether its object still exists is IsAlive().)</summary>
    public new bool IsDestroyed { get; private set; }
    public bool BlownUp { get; private set; }
    public float MaxHealth => maxHealth;

    /// <summary>
    /// Seconds of play left before the planet wakes; 0 once it is awake. Infinite while it waits for
    /// the planet it guards to weaken, or while a guard shields it: no clock says when that ends.
    /// </summary>
    public float SleepLeft => IsShielded ? float.PositiveInfinity : OwnSleepLeft;

    // Scaled seconds of play so far, counted only until the planet wakes.
    private float _slept;

    // The planet this one guards, and the health share of it that wakes this one.
    private PlanetHealth? _guarded;
    private float _wakeBelow;
    private bool _woken;

    // The guards that shield this planet while they are awake.
    private readonly List<PlanetHealth> _guards = new();

    private float OwnSleepLeft
    {
        get
        {
            if (_woken)
                return 0f;
            if (_guarded is not null && _wakeBelow > 0f && wakeAt <= 0f)
                return float.PositiveInfinity;
            return Math.Max(0f, wakeAt - _slept);
        }
    }

    public bool IsAsleep => OwnSleepLeft > 0f || IsShielded;

    /// <summary>Whether an awake guard shields this planet.</summary>
    public bool IsShielded => ShieldedBy is not null;

    /// <summary>The awake guard shielding this planet, if any.</summary>
    public PlanetHealth? ShieldedBy
    {
        get
        {
            foreach (var g in _guards)
            {
                if (!g.IsDestroyed && g.OwnSleepLeft <= 0f)
                    return g;
            }
            return null;
        }
    }

    /// <summary>Whether this planet is a guard, awake, shielding the planet it guards.</summary>
    public bool IsShielding => _guarded is not null && !IsDestroyed && OwnSleepLeft <= 0f && !_guarded.IsDestroyed;

    /// <summary>The planet this one guards, if any.</summary>
    public PlanetHealth? Guarded => _guarded;

    /// <summary>
    /// Makes this planet the guard of <paramref name="guarded"/>: it sleeps (also past
    /// <see cref="wakeAt"/>, when that is 0) until the guarded planet's health falls below
    /// <paramref name="wakeBelow"/> of its maximum, and shields it while awake.
    /// </summary>
    public void Guard(PlanetHealth guarded, float wakeBelow)
    {
        if (ReferenceEquals(guarded, this))
            throw new ArgumentException("a planet cannot guard itself", nameof(guarded));
        _guarded?._guards.Remove(this);
        _guarded = guarded;
        _wakeBelow = wakeBelow;
        guarded._guards.Add(this);
    }

    public bool IsAlmostExploded => Health >= maxHealth * healthPercentToExplode / 100f && !IsDestroyed;

    // Hits in flight at once on one planet, ready before play: four merged rockets and a fast ship
    // land some thirty within a damage tween's half second.
    private const int ReadySteps = 48;

    protected override void OnCreate()
    {
        planet = GetComponent<Planet>();
        for (int i = 0; i < ReadySteps; i++)
            _freeSteps.Push(new DamageStep(this));
    }

    protected override void OnStart()
    {
        Health = maxHealth * planetScale;
        ApplySize();
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (OwnSleepLeft > 0f)
        {
            _slept += deltaTime;
            if (_guarded is { } g && _wakeBelow > 0f && (g.IsDestroyed || g.Health < g.maxHealth * _wakeBelow))
                _woken = true;
            if (OwnSleepLeft <= 0f && !IsDestroyed)
                onPlanetWoke?.Invoke();
        }
        else if (!IsStunned && !IsShielded)
        {
            float f = Health / maxHealth;
            float curve = healCurve?.Evaluate(f) ?? 1f;
            Health = Math.Clamp(Health + healSpeed * deltaTime * curve, 0f, maxHealth);
        }
        ApplySize();
        if (Health == maxHealth && !IsDestroyed)
            onPlanetFilled?.Invoke();
    }

    /// <summary>Scale 1 at zero health up to the orbit's diameter × explosionScale at full health.</summary>
    internal void ApplySize()
    {
        float s = Math.Clamp(Health / maxHealth, 0f, 1f);
        float r = planet?.Orbit.Radius ?? 0f;
        float scale = 1f + (2f * r * explosionScale - 1f) * s;
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    public void TakeDamage(float damage)
    {
        if (IsAsleep)
            return;
        StartDamageTween(damage);
        onHealthChanged?.Invoke();
    }

    public void TakeDamage(float damage, Vector3 hitterPos)
    {
        if (IsAsleep)
            return;
        StartDamageTween(damage);
        onHealthChanged?.Invoke();
        onPlanetHit?.Invoke(hitterPos);
    }

    private readonly Stack<DamageStep> _freeSteps = new();

    // Each tween takes off only its own share of the damage per step (eased progress since its last
    // step × damage), so overlapping hits all land in full and healing between steps stands.
    private void StartDamageTween(float damage)
    {
        var step = _freeSteps.Count > 0 ? _freeSteps.Pop() : new DamageStep(this);
        step.Begin(damage);
        World.Tweens.Float(0f, 1f, DamageDuration, step.OnProgress).SetLink(SceneObject).OnComplete(step.OnDone);
    }

    private void ApplyDamageShare(float share)
    {
        // A shield that rises takes what is still in flight too, or the hits already landed would
        // shoot the shielded planet down.
        if (IsShielded)
            return;
        Health -= share;
        if (Health <= 0f && !IsDestroyed)
            Kill();
    }

    /// <summary>One hit's damage in flight; pooled with cached callbacks so hits allocate nothing.</summary>
    private sealed class DamageStep
    {
        private readonly PlanetHealth _owner;
        private float _damage;
        private float _applied;

        public DamageStep(PlanetHealth owner)
        {
            _owner = owner;
            OnProgress = Progress;
            OnDone = Done;
        }

        public Action<float> OnProgress { get; }
        public Action OnDone { get; }

        public void Begin(float damage)
        {
            _damage = damage;
            _applied = 0f;
        }

        private void Progress(float progress)
        {
            float share = progress * _damage - _applied;
            _applied += share;
            _owner.ApplyDamageShare(share);
        }

        private void Done() => _owner._freeSteps.Push(this);
    }

    /// <summary>
    /// Seconds of play until this planet, left alone, fills and bursts: what it still sleeps, then its
    /// healing to full along the heal curve. Infinite for one that does not heal, or is gone.
    /// </summary>
    public float SecondsToFill()
    {
        if (IsDestroyed || maxHealth <= 0f || !(healSpeed > 0f))
            return float.PositiveInfinity;
        const int steps = 64;
        float from = Math.Clamp(Health, 0f, maxHealth);
        float span = (maxHealth - from) / steps;
        double seconds = SleepLeft;
        for (int i = 0; i < steps && span > 0f; i++)
        {
            float h = from + (i + 0.5f) * span;
            float rate = healSpeed * (healCurve?.Evaluate(h / maxHealth) ?? 1f);
            if (!(rate > 0f))
                return float.PositiveInfinity;
            seconds += span / rate;
        }
        return (float)seconds;
    }

    public void Heal(float heal) => Health = Math.Clamp(Health + heal, 0f, maxHealth);

    private void Kill()
    {
        IsDestroyed = true;
        onPlanetKilled?.Invoke();
        onPlanetDestroyed?.Invoke();
        World.Destroy(SceneObject);
    }

    public void BlowUp()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        BlownUp = true;
        onPlanetDestroyed?.Invoke();
    }
}
