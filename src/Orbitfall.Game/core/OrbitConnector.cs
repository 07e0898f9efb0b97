using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// One end of a bridge. Before the first frame it snaps onto the nearest orbit position of the
/// nearest registered planet; when that planet is killed or blown up it takes its bridge away.
/// </summary>
public sealed class OrbitConnector : Component
{
    private PlanetHolder? planetHolder;
    private bool _snapped;

    public Planet? Planet { get; private set; }
    public float SegmentPercent { get; private set; }
    public OrbitBridge? OrbitBridge { get; set; }

    // Kept by the planet holder's list of ends.
    internal bool Listening;
    internal bool InHolderList;

    protected override void OnCreate() => planetHolder = World.FindObjectOfType<PlanetHolder>();

    protected override void OnActivate()
    {
        planetHolder?.AddConnector(this);
    }

    protected override void OnDeactivate()
    {
        planetHolder?.RemoveConnector(this);
    }

    protected override void OnStart() => Snap();

    /// <summary>Snaps once; the owning bridge calls it first so that lines are drawn from snapped ends.</summary>
    internal void Snap()
    {
        if (_snapped || planetHolder is null)
            return;
        _snapped = true;
        var position = Transform.Position;
        Planet = planetHolder.Planets.FindClosest(position);
        if (Planet is null)
            return;
        var orbit = Planet.Orbit;
        var centre = Planet.Transform.Position;
        float best = float.PositiveInfinity;
        var bestPoint = position;
        for (int i = 0; i < orbit.Segments; i++)
        {
            float t = i / (float)orbit.Segments;
            var offset = orbit.Evaluate(t);
            var candidate = centre + new Vector3(offset.X, offset.Y, 0f);
            float d = Vector3.Distance(candidate, position);
            if (d < best)
            {
                best = d;
                SegmentPercent = t;
                bestPoint = candidate;
            }
        }
        Transform.Position = bestPoint;
    }

    /// <summary>Called by the holder when a planet has gone: takes the bridge away if it was this end's.</summary>
    internal void PlanetGone()
    {
        if (Planet?.PlanetHealth is { IsDestroyed: true } && OrbitBridge is not null)
            World.Destroy(OrbitBridge.SceneObject);
    }
}
