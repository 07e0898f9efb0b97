using System.Collections;
using System.Numerics;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Player;

/// <summary>
/// Sends the ship over a bridge when the player taps while it is near a bridge end on its own
/// orbit, choosing the direction that best continues the crossing; bridges then stay locked until
/// one second after the crossing completes.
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

    protected override void OnDeactivate()
    {
        if (_orbitalMovement is not null)
            _orbitalMovement.onPassComplete -= DelayBridge;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (playerInputHandler is { Clicked: true })
            UseBridge();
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

    private void UseBridge()
    {
        if (bridgeUsed || _orbitalMovement is null)
            return;
        if (!CheckBridge(out var connector))
            return;
        // Only the first end found counts, even if a usable one was in range too.
        if (connector is null || !ReferenceEquals(connector.Planet, _orbitalMovement.CurrentPlanet) || connector.OrbitBridge is null)
            return;
        var target = connector.OrbitBridge.GetSibling(connector);
        if (target?.Planet is null)
            return;
        int targetIndex = target.Planet.Orbit.GetIndexByPercent(target.SegmentPercent);
        bool clockwise = Clockwise(connector, target, targetIndex);
        _orbitalMovement.ChangeMovement(target.Planet, targetIndex, clockwise, passingBridge: true);
        bridgeUsed = true;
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
