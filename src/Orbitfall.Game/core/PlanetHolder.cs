using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// The level's one registry of planets. It relays every planet's destroyed and killed events, and
/// <see cref="PlanetLeft"/> drops one vanished planet per call and wins the level once none is left.
/// It also keeps the bridge ends, so that a planet going takes its bridges away in one pass over
/// them, however many there are (an event per end would cost a pass over the subscribers for every
/// end that leaves).
/// </summary>
public sealed class PlanetHolder : Component
{
    private readonly List<Planet> planets = new();
    private readonly List<OrbitConnector> connectors = new();
    private int removedConnectors;

    public event Action? onPlanetDestroyed;
    public event Action? onPlanetKilled;

    /// <summary>The list itself; entries of destroyed planets stay (reading as missing) until PlanetLeft removes them.</summary>
    public List<Planet> Planets => planets;

    protected override void OnCreate()
    {
        planets.Clear();
        World.FindObjectsOfType(planets);
    }

    protected override void OnActivate()
    {
        foreach (var p in planets)
        {
            var health = p.PlanetHealth;
            if (health is null)
                continue;
            health.onPlanetDestroyed += RelayDestroyed;
            health.onPlanetKilled += RelayKilled;
        }
    }

    protected override void OnDeactivate()
    {
        foreach (var p in planets)
        {
            var health = p.PlanetHealth;
            if (!p.IsAlive() || health is null)
                continue;
            health.onPlanetDestroyed -= RelayDestroyed;
            health.onPlanetKilled -= RelayKilled;
        }
    }

    private void RelayDestroyed()
    {
        onPlanetDestroyed?.Invoke();
        TakeAwayBridges();
    }

    /// <summary>A bridge end that listens for its planet going (while it is active).</summary>
    internal void AddConnector(OrbitConnector c)
    {
        if (c.Listening)
            return;
        c.Listening = true;
        // Still in the list from before a deactivation: listening again is enough.
        if (c.InHolderList)
        {
            removedConnectors--;
            return;
        }
        c.InHolderList = true;
        connectors.Add(c);
    }

    /// <summary>Stops an end listening; its slot goes at the next pass.</summary>
    internal void RemoveConnector(OrbitConnector c)
    {
        if (!c.Listening)
            return;
        c.Listening = false;
        removedConnectors++;
    }

    /// <summary>The ends that listen, in the order they started to.</summary>
    internal int ConnectorCount => connectors.Count - removedConnectors;

    // One pass: every end whose planet has gone takes its bridge away, and the ends that stopped
    // listening leave the list. Destruction waits for the end of the frame, so nothing leaves mid-pass.
    private void TakeAwayBridges()
    {
        int kept = 0;
        for (int i = 0; i < connectors.Count; i++)
        {
            var c = connectors[i];
            if (!c.Listening)
            {
                c.InHolderList = false;
                continue;
            }
            connectors[kept++] = c;
            c.PlanetGone();
        }
        connectors.RemoveRange(kept, connectors.Count - kept);
        removedConnectors = 0;
    }
    private void RelayKilled() => onPlanetKilled?.Invoke();

    /// <summary>
    /// Removes the first missing planet and answers false; with none missing, wins the level when
    /// the list is empty and a level is playing, and answers true.
    /// </summary>
    public bool PlanetLeft()
    {
        for (int i = 0; i < planets.Count; i++)
        {
            if (!planets[i].IsAlive())
            {
                planets.RemoveAt(i);
                return false;
            }
        }
        if (planets.Count == 0 && GameManager.IsLevelPlaying)
            GameManager.LevelSuccess();
        return true;
    }
}
