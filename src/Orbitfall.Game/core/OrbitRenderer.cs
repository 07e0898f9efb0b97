using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>Draws a planet's orbit as a closed line through segments + 1 points, computed before the first frame.</summary>
[Requires(typeof(LineRenderer), typeof(Planet))]
public sealed class OrbitRenderer : Component
{
    public const float MinThickness = 0.01f;
    public const float MaxThickness = 2f;

    public float lineThickness = 1f;
    public Color4 lineColor = Color4.White;
    private LineRenderer? lineRenderer;
    private Planet? planet;
    private Orbit? orbit;

    protected override void OnCreate()
    {
        lineRenderer = GetComponent<LineRenderer>();
        planet = GetComponent<Planet>();
        orbit = planet?.Orbit;
    }

    protected override void OnStart()
    {
        if (lineRenderer is null || orbit is null)
            return;
        int n = orbit.Segments;
        var points = new Vector3[n + 1];
        var centre = Transform.Position;
        for (int i = 0; i <= n; i++)
        {
            var offset = orbit.Evaluate(i / (float)n);
            points[i] = centre + new Vector3(offset.X, offset.Y, 0f);
        }
        // Close the loop exactly: the last point is a copy of the first.
        points[n] = points[0];
        lineRenderer.SetPositions(points);
        lineRenderer.StartColor = lineColor;
        lineRenderer.EndColor = lineColor;
        lineRenderer.StartWidth = lineThickness;
        lineRenderer.EndWidth = lineThickness;
    }
}
