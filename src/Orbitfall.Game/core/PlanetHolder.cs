using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// The level's one registry of planets. It relays every planet's destroyed and killed events, and
/// <see cref="PlanetLeft"/> drops one vanished planet per call and wins the level once none is left.
/// </summary>
public sealed class PlanetHolder : Component
{
    private readonly List<Planet> planets = new();

    public event Action? onPlanetDestroyed;
    public event Action? onPlanetKilled;

    /// <summary>The list itself; entries of destroyed planets stay (reading as missing) until PlanetLeft removes them.</summary>
    public List<Planet> Planets => planets;

    protected internal override void OnCreate()
    {
        planets.Clear();
        World.FindObjectsOfType(planets);
    }

    protected internal override void OnActivate()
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

    protected internal override void OnDeactivate()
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

    private void RelayDestroyed() => onPlanetDestroyed?.Invoke();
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
