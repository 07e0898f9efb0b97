using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// Decides the "auto" taps of a headless run: tap when the ship could cross to a planet other than
/// the one it left last, as a player heading onward would.
/// </summary>
internal sealed class AutoTapper
{
    private readonly List<OrbitConnector> _connectors = new();
    private OrbitalMovement? _movement;
    private PlayerBridgeUser? _bridgeUser;
    private Planet? _current;
    private Planet? _lastLeft;

    public int Crossings { get; private set; }

    public void Attach(World world)
    {
        _movement = world.FindObjectOfType<PlayerMono>()?.OrbitalMovement;
        _bridgeUser = _movement?.GetComponent<PlayerBridgeUser>();
        world.FindObjectsOfType(_connectors);
        if (_movement is not null)
            _movement.onPassStarted += OnPassStarted;
    }

    private void OnPassStarted()
    {
        _lastLeft = _current;
        _current = _movement?.CurrentPlanet;
        Crossings++;
    }

    public bool WantsTap()
    {
        if (_movement is null || _bridgeUser is null || _bridgeUser.BridgeUsed)
            return false;
        var planet = _movement.CurrentPlanet;
        if (planet is null)
            return false;
        _current ??= planet;
        var ship = _movement.Transform.Position;
        foreach (var c in _connectors)
        {
            if (!c.IsAlive() || !ReferenceEquals(c.Planet, planet) || c.OrbitBridge is null)
                continue;
            var other = c.OrbitBridge.GetSibling(c);
            if (other?.Planet is null || !other.Planet.IsAlive() || ReferenceEquals(other.Planet, _lastLeft))
                continue;
            if (other.Planet.PlanetHealth is { IsDestroyed: true })
                continue;
            // Within the query radius, allowing for the end's own collider.
            float reach = _bridgeUser.checkRadius + (c.GetComponent<SphereCollider>()?.WorldRadius ?? 0f);
            if (Vector3.Distance(ship, c.Transform.Position) <= reach * 0.9f)
                return true;
        }
        return false;
    }
}
