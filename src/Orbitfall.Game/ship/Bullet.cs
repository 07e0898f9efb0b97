using System.Numerics;
using Orbitfall.Engine;
using TarnwickGames.Events;

namespace GameCore.Player;

/// <summary>
/// Flies at its target planet's centre; on arrival it reports the hit on the shot channel, damages
/// the planet, reports a player hit, and goes back to its pool — in that order.
/// </summary>
public sealed class Bullet : Component
{
    public OnShotEvent? onShotEvent;
    private Transform? shooter;
    private Transform? target;
    private int damage;
    private float speed;
    private float range;
    private bool initialized;
    private bool isPlayer;

    public BulletPool? Pool { get; set; }

    /// <summary>A bullet of the player's fleet hit (the current run's <see cref="GameEvents.PlayerShot"/>).</summary>
    public static event Action? OnPlayerShot
    {
        add => GameRun.Current.Events.PlayerShot += value;
        remove => GameRun.Current.Events.PlayerShot -= value;
    }

    /// <summary>Where it hit (the current run's <see cref="GameEvents.PlayerShotPosition"/>).</summary>
    public static event Action<Vector3>? OnPlayerShotPosition
    {
        add => GameRun.Current.Events.PlayerShotPosition += value;
        remove => GameRun.Current.Events.PlayerShotPosition -= value;
    }

    public int Damage => damage;
    public bool IsPlayer => isPlayer;
    public Transform? Target => target;

    protected override void OnCreate() => initialized = false;

    public void Init(Transform shooter, Transform target, int damage, float speed, float range, bool isPlayer)
    {
        this.shooter = shooter;
        this.target = target;
        this.damage = damage;
        this.speed = speed;
        this.range = range;
        this.isPlayer = isPlayer;
        initialized = true;
    }

    protected override void OnUpdate(float deltaTime)
    {
        // A bullet in flight at a burst stays where it is and hits nothing.
        if (GameManager.IsPlayStopped)
            return;
        if (initialized && target.IsAlive())
        {
            var targetPos = target!.Position;
            Transform.Position = OrbitalMovement.MoveTowards(Transform.Position, targetPos, speed * deltaTime);
            var pos = Transform.Position;
            Transform.LookAt(targetPos);
            if (Vector3.Distance(pos, targetPos) <= range)
            {
                Hit(pos);
                return;
            }
        }
        if (!target.IsAlive())
            Pool?.Release(this);
    }

    private void Hit(Vector3 pos)
    {
        var health = target!.SceneObject.GetComponent<PlanetHealth>();
        if (health is not null)
        {
            onShotEvent?.Raise(new OnShotEventArgs(pos, damage));
            if (shooter.IsAlive())
                health.TakeDamage(damage, shooter!.Position);
            else
                health.TakeDamage(damage);
            if (isPlayer)
                GameRun.Of(World).Events.RaisePlayerShot(pos);
        }
        initialized = false;
        Pool?.Release(this);
    }
}
