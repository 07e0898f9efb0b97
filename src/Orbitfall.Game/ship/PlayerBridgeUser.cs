using System.Collections;
using System.Numerics;
using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Player;

/// <summary>
/// Sends the ship over a bridge when the player taps while it is near a bridge end on its own
/// orbit, choosing the direction that best continues the crossing; bridges then stay locked until
/// one second after the crossing completes. The end in reach is lit while the ship can cross from
/// it, and a tap that crosses nothing shows the ship's miss mark. A tap a moment late (within
/// <see cref="PlayTuning.LateTapSeconds"/> of the ship passing an end) still crosses it.
/// </summary>
[Requires(typeof(OrbitalMovement), typeof(PlayerInputHandler))]
public sealed class PlayerBridgeUser : Component
{
    private const int MaxHits = 10;

    public float checkRadius = 1f;
    private OrbitalMovement? _orbitalMovement;
    private PlayerInputHandler? playerInputHandler;
    private bool bridgeUsed;
    private readonly Collider[] _hits = new Collider[MaxHits];

    public bool BridgeUsed => bridgeUsed;

    /// <summary>Shown at the ship when a tap crossed nothing; none on ships without one.</summary>
    public MissMark? missMark;

    public static readonly Color4 LitColor = new(1f, 0.93f, 0.6f, 1f);
    public const float LitGrowth = 2.4f;

    private OrbitConnector? _lit;
    private SpriteRenderer? _litMarker;
    private Color4 _litWas;
    private Vector2 _litSize;

    /// <summary>The bridge end lit now: the one a tap would cross from; null with none in reach.</summary>
    public OrbitConnector? LitEnd => _lit;

    protected override void OnCreate()
    {
        _orbitalMovement = GetComponent<OrbitalMovement>();
        playerInputHandler = GetComponent<PlayerInputHandler>();
    }

    protected override void OnActivate()
    {
        if (_orbitalMovement is not null)
            _orbitalMovement.onPassComplete += DelayBridge;
    }

    // The end last in reach, and the scaled seconds since it was.
    private OrbitConnector? _passed;
    private float _sincePassed = float.PositiveInfinity;

    protected override void OnUpdate(float deltaTime)
    {
        var end = EndInReach();
        Light(end);
        if (end is not null)
        {
            _passed = end;
            _sincePassed = 0f;
        }
        else
        {
            _sincePassed += deltaTime;
        }
        if (playerInputHandler is { Clicked: true } && !UseBridge(end ?? JustPassed()))
            missMark?.Show();
    }

    /// <summary>The end the ship passed a moment ago, if a tap may still take it.</summary>
    private OrbitConnector? JustPassed()
    {
        if (_sincePassed > PlayTuning.LateTapSeconds || bridgeUsed || _orbitalMovement is null || GameManager.IsPlayStopped)
            return null;
        if (!_passed.IsAlive() || !ReferenceEquals(_passed!.Planet, _orbitalMovement.CurrentPlanet) || _orbitalMovement.PassingBridge)
            return null;
        return _passed.OrbitBridge?.GetSibling(_passed)?.Planet is null ? null : _passed;
    }

    protected override void OnDeactivate()
    {
        if (_orbitalMovement is not null)
            _orbitalMovement.onPassComplete -= DelayBridge;
        Light(null);
    }

    /// <summary>The bridge end a tap would cross from now: the first one found round the ship, on its own orbit, while bridges are free.</summary>
    public OrbitConnector? EndInReach()
    {
        if (bridgeUsed || _orbitalMovement is null || GameManager.IsPlayStopped)
            return null;
        if (!CheckBridge(out var connector))
            return null;
        // Only the first end found counts, even if a usable one was in range too.
        if (connector is null || !ReferenceEquals(connector.Planet, _orbitalMovement.CurrentPlanet) || connector.OrbitBridge is null)
            return null;
        return connector.OrbitBridge.GetSibling(connector)?.Planet is null ? null : connector;
    }

    private void Light(OrbitConnector? end)
    {
        if (ReferenceEquals(end, _lit) && (end is null || end.IsAlive()))
            return;
        if (_litMarker.IsAlive())
        {
            _litMarker!.Color = _litWas;
            _litMarker.Size = _litSize;
        }
        _lit = end;
        _litMarker = end?.GetComponent<SpriteRenderer>();
        if (_litMarker is null)
            return;
        _litWas = _litMarker.Color;
        _litSize = _litMarker.Size;
        _litMarker.Color = LitColor;
        _litMarker.Size = _litSize * LitGrowth;
    }

    /// <summary>The first bridge end the overlap query returns around the ship, if any.</summary>
    private bool CheckBridge(out OrbitConnector? connector)
    {
        int count = World.Physics.OverlapSphere(Transform.Position, checkRadius, _hits);
        for (int i = 0; i < count; i++)
        {
            var c = _hits[i].SceneObject.GetComponent<OrbitConnector>();
            if (c is not null)
            {
                connector = c;
                Array.Clear(_hits);
                return true;
            }
        }
        Array.Clear(_hits);
        connector = null;
        return false;
    }

    private bool UseBridge(OrbitConnector? connector)
    {
        if (connector?.OrbitBridge is null || _orbitalMovement is null)
            return false;
        var target = connector.OrbitBridge.GetSibling(connector);
        if (target?.Planet is null)
            return false;
        int targetIndex = target.Planet.Orbit.GetIndexByPercent(target.SegmentPercent);
        bool clockwise = Clockwise(connector, target, targetIndex);
        _orbitalMovement.ChangeMovement(target.Planet, targetIndex, clockwise, passingBridge: true);
        bridgeUsed = true;
        return true;
    }

    /// <summary>True when rising indices continue the crossing O → T better than falling ones; ties fall.</summary>
    internal static bool Clockwise(OrbitConnector connector, OrbitConnector target, int targetIndex)
    {
        var o = connector.Transform.Position;
        var t = target.Transform.Position;
        var planet = target.Planet!;
        var n = planet.GetNextPosition(targetIndex);
        var p = planet.GetPreviousPosition(targetIndex);
        var d = Normalized(o - t);
        var a = Normalized(t - n);
        var b = Normalized(t - p);
        return MathF.Abs(Angle(d, a) - 180f) > MathF.Abs(Angle(d, b) - 180f);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    private static float Angle(Vector3 u, Vector3 w)
    {
        float denom = MathF.Sqrt(u.LengthSquared() * w.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        float cos = Math.Clamp(Vector3.Dot(u, w) / denom, -1f, 1f);
        return MathF.Acos(cos) * 57.29578f;
    }

    private void DelayBridge() => StartRoutine(BridgeUsedRoutine());

    private IEnumerator BridgeUsedRoutine()
    {
        yield return Helpers.GetWait(1f);
        bridgeUsed = false;
    }
}
