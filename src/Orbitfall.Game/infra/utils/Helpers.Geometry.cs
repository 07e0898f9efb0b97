using System.Numerics;
using Orbitfall.Engine;

namespace TarnwickGames.Utils;

public static partial class Helpers
{
    /// <summary>
    /// An interface element's screen position turned into the world point on its own plane through
    /// the camera; x and y of that point.
    /// </summary>
    public static Vector2 GetWorldPositionOfCanvasElement(UIRect element, Camera camera)
    {
        var r = element.GetScreenRect();
        var screen = new Vector2(r.X + r.Width * element.Pivot.X, r.Y + r.Height * (1f - element.Pivot.Y));
        var world = camera.ScreenToWorld(screen, element.Transform.Position.Z);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// The point nearest to <paramref name="point"/> on the infinite line through the two ends. For
    /// ends closer than 0.00001 there is no line; the start is returned.
    /// </summary>
    public static Vector3 NearestPoint(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        var d = lineEnd - lineStart;
        float len = d.Length();
        if (len <= 0.00001f)
            return lineStart;
        var u = d / len;
        float t = Vector3.Dot(point - lineStart, u) / Vector3.Dot(u, u);
        return lineStart + u * t;
    }

    /// <summary>A curve with each key's time and value swapped, tangents flat. Keys that would share a time: the later wins.</summary>
    public static AnimationCurve GetInverseCurve(AnimationCurve curve)
    {
        var inverse = new AnimationCurve();
        foreach (var k in curve.Keys)
            inverse.AddKey(new Keyframe(k.Value, k.Time, 0f, 0f));
        return inverse;
    }

    /// <summary>Roughly the time at which a rising curve reaches <paramref name="value"/>: exact at the keys.</summary>
    public static float InverseEvaluate(AnimationCurve curve, float value) => GetInverseCurve(curve).Evaluate(value);
}
