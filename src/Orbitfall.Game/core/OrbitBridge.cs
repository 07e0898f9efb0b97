using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>A straight bridge between two orbit positions of neighbouring planets, drawn once before play.</summary>
[Requires(typeof(LineRenderer))]
public sealed class OrbitBridge : Component
{
    public OrbitConnector[] orbitConnectors = new OrbitConnector[2];
    public Color4 lineColor = Color4.White;
    private LineRenderer? lineRenderer;
    private readonly Vector3[] _points = new Vector3[2];

    protected override void OnCreate()
    {
        var found = new List<OrbitConnector>();
        SceneObject.GetComponentsInChildren(found);
        orbitConnectors = found.ToArray();
        lineRenderer = GetComponent<LineRenderer>();
    }

    protected override void OnStart()
    {
        foreach (var c in orbitConnectors)
            c.Snap();
        Draw();
        foreach (var c in orbitConnectors)
            c.OrbitBridge = this;
    }

    private void Draw()
    {
        if (lineRenderer is null || orbitConnectors.Length < 2)
            return;
        _points[0] = orbitConnectors[0].Transform.Position;
        _points[1] = orbitConnectors[1].Transform.Position;
        lineRenderer.SetPositions(_points);
        lineRenderer.StartColor = lineColor;
        lineRenderer.EndColor = lineColor;
    }

    /// <summary>The connector at the other end, or none for a connector of another bridge.</summary>
    public OrbitConnector? GetSibling(OrbitConnector siblingOf)
    {
        if (orbitConnectors.Length < 2)
            return null;
        if (ReferenceEquals(siblingOf, orbitConnectors[0]))
            return orbitConnectors[1];
        if (ReferenceEquals(siblingOf, orbitConnectors[1]))
            return orbitConnectors[0];
        return null;
    }
}
