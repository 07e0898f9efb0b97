using System.Numerics;

namespace GameCore;

/// <summary>
/// A planet's circular orbit: radius and number of evenly spaced orbit positions. Index 0 is
/// straight up from the centre and indices run clockwise (+x right, +y up).
/// </summary>
[Serializable]
public sealed class Orbit
{
    public const int MinSegments = 3;
    public const int MaxSegments = 100;

    // Degrees to radians in single precision, applied as t × DegToRad × 360 in that order.
    internal const float DegToRad = 0.017453292f;

    public float radius = 10f;
    public int segments = 30;

    public Orbit()
    {
    }

    public Orbit(float radius, int segments)
    {
        this.radius = radius;
        this.segments = segments;
    }

    public float Radius => radius;
    public int Segments => segments;

    /// <summary>Offset from the centre of the orbit point at fraction <paramref name="t"/> of a turn.</summary>
    public Vector2 Evaluate(float t)
    {
        float angle = t * DegToRad * 360f;
        return new Vector2(radius * MathF.Sin(angle), radius * MathF.Cos(angle));
    }

    public float GetPercentByIndex(int index) => index / (float)segments;

    /// <summary>Nearest index to segments × percent, exact halves to the even neighbour; can equal segments.</summary>
    public int GetIndexByPercent(float percent)
    {
        float x = segments * percent;
        return (int)MathF.Round(x, MidpointRounding.ToEven);
    }
}
