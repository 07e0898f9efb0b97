using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Player;

/// <summary>
/// Carries a ship around its planet's orbit from position to position, turns it along its path,
/// and takes it to a new orbit over a bridge or when its planet disappears. Base of every mover.
/// </summary>
[Requires(typeof(PlayerInputHandler))]
public class OrbitalMovement : Component
{
    // The float nearest to 1e-10: "standing on" a position.
    private const float OnPointSqr = 9.99999944e-11f;
    private const float PassCompleteDistance = 0.1f;

    private Planet? _currentPlanet;

    public PlayerStats? playerStats;
    public float movementSpeed = 10f;
    public float bridgeSpeedMultiplier = 2f;
    public float rotationThreshold = 0.01f;
    public float rotationSpeed = 15f;
    protected bool passingBridge;
    protected PlanetHolder? planetHolder;
    protected PlayerInputHandler? playerInputHandler;

    public event Action? onPassStarted;
    public event Action? onPassComplete;

    /// <summary>The planet whose orbit the ship follows; none once that planet's object is destroyed.</summary>
    public Planet? CurrentPlanet
    {
        get => _currentPlanet.IsAlive() ? _currentPlanet : null;
        private set => _currentPlanet = value;
    }

    /// <summary>True: the index rises. False: it falls.</summary>
    public bool Clockwise { get; set; }

    /// <summary>Clockwise: the position passed last (heading for Index + 1). Anticlockwise: the one headed for.</summary>
    public int Index { get; private set; }

    public float BridgeSpeedMultiplier { get => bridgeSpeedMultiplier; set => bridgeSpeedMultiplier = value; }
    public bool PassingBridge => passingBridge;

    protected override void OnCreate()
    {
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        playerInputHandler = GetComponent<PlayerInputHandler>();
    }

    protected override void OnStart() => SnapClosest();

    protected override void OnUpdate(float deltaTime)
    {
        // After a burst the ships stand where they are: no pass, no crossing.
        if (GameManager.IsPlayStopped)
            return;
        if (CurrentPlanet is not null)
        {
            Move(Clockwise);
            return;
        }
        if (SnapClosest(out var planet, preferAwake: true) && planet is not null)
        {
            CurrentPlanet = planet;
            passingBridge = true;
            onPassStarted?.Invoke();
        }
    }

    /// <summary>Onto the nearest planet's nearest orbit position, as at the start of a level.</summary>
    public void SnapClosest() => SnapClosest(out _, preferAwake: false);

    // After a kill the ship goes on to the nearest planet awake: a sleeping one has nothing to shoot.
    private bool SnapClosest(out Planet? planet, bool preferAwake)
    {
        planet = null;
        if (planetHolder is null || !planetHolder.PlanetLeft())
            return false;
        var position = Transform.Position;
        CurrentPlanet = preferAwake ? Closest(planetHolder.Planets, position) : planetHolder.Planets.FindClosest(position);
        var current = CurrentPlanet;
        if (current is null)
            return false;
        var positions = current.GetOrbitPositions();
        var closest = positions.FindClosestPoint(position);
        int segments = current.Orbit.Segments;
        for (int i = 0; i < segments && i < positions.Length; i++)
        {
            if ((positions[i] - closest).LengthSquared() < OnPointSqr)
            {
                Index = i;
                break;
            }
        }
        planet = current;
        return true;
    }

    /// <summary>
    /// The nearest awake planet; when every planet left sleeps, the nearest one that wakes by its own
    /// clock (a guard waits for its planet to weaken, so a ship parked there would wait for ever);
    /// only then the nearest at all.
    /// </summary>
    private static Planet? Closest(List<Planet> planets, Vector3 position) =>
        Closest(planets, position, sleeping: false) ?? Closest(planets, position, sleeping: true) ?? planets.FindClosest(position);

    private static Planet? Closest(List<Planet> planets, Vector3 position, bool sleeping)
    {
        Planet? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var p in planets)
        {
            if (!p.IsAlive())
                continue;
            if (p.PlanetHealth is { } h && (sleeping ? !float.IsFinite(h.SleepLeft) : h.IsAsleep))
                continue;
            float d = Vector3.Distance(p.Transform.Position, position);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    public void ChangeMovement(Planet planet, int index, bool clockwise, bool passingBridge)
    {
        CurrentPlanet = planet;
        Index = index;
        Clockwise = clockwise;
        this.passingBridge = passingBridge;
        onPassStarted?.Invoke();
    }

    protected void Move(bool clockwise)
    {
        var planet = CurrentPlanet!;
        var positions = planet.GetOrbitPositions();
        int n = positions.Length;
        Vector3 target;
        int step;
        if (clockwise)
        {
            // Index may rest at n or -1 between calls, because arrival only adds the step and the
            // wrap waits for the next call. With 36 positions, reaching position 0 from Index 35
            // leaves 36, which becomes 0 here.
            if (Index >= n)
                Index = 0;
            target = planet.GetNextPosition(Index);
            step = 1;
        }
        else
        {
            if (Index < 0)
                Index = n - 1;
            else if (Index >= n)
                Index -= n; // reversed right after a clockwise wrap: head back to position 0
            target = positions[Index];
            step = -1;
        }

        var position = Transform.Position;
        // The target was chosen above, so a ship already on it stays put for this frame and heads
        // for the next point in the following one.
        if ((position - target).LengthSquared() < OnPointSqr)
            Index += step;

        // The crossing ends slightly before the point itself, and the bridge multiplier is already
        // off for this frame's step.
        if (passingBridge && Vector3.Distance(position, target) <= PassCompleteDistance)
        {
            passingBridge = false;
            onPassComplete?.Invoke();
        }

        float speed = movementSpeed;
        if (passingBridge)
            speed *= bridgeSpeedMultiplier;
        // Boost replaces the speed rather than scaling it, so holding also overrides the bridge
        // multiplier.
        if (playerInputHandler is { Holding: true } && playerStats is not null)
            speed = playerStats.boostedSpeed;

        Transform.Position = MoveTowards(position, target, speed * Time.DeltaTime);
        Rotate(target);
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float sqr = d.LengthSquared();
        // Returns the exact target when the step reaches it, which is what lets Move recognise
        // arrival; it also avoids dividing by zero. With 2 left and a step of 3, 9 >= 4 ends on
        // the target.
        if (sqr == 0f || (maxStep >= 0f && maxStep * maxStep >= sqr))
            return to;
        return from + d / MathF.Sqrt(sqr) * maxStep;
    }

    private void Rotate(Vector3 target)
    {
        var position = Transform.Position;
        // This close to the target the heading is too short to give a steady direction, so the
        // rotation is kept.
        if (Vector3.Distance(position, target) <= rotationThreshold)
            return;
        var d = target - position;
        // The heading turned a quarter in the XY plane: heading (0, 1) gives (1, 0). It becomes
        // the ship's up axis.
        var side = new Vector3(d.Y, -d.X, 0f);
        float len = side.Length();
        var up = len > 0.00001f ? side / len : Vector3.Zero;
        var desired = QuaternionUtil.LookRotation(Vector3.UnitZ, up);
        // At speed 15 and 1/60 s the blend is 0.25; frames of 1/15 s or longer turn fully.
        float t = Math.Clamp(Time.DeltaTime * rotationSpeed, 0f, 1f);
        Transform.Rotation = QuaternionUtil.Nlerp(Transform.Rotation, desired, t);
    }
}
