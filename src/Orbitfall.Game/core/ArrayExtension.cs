using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// Nearest-element searches: one linear scan, no allocation; the first of equally distant elements
/// wins and a distance that is not a number never does.
/// </summary>
public static class ArrayExtension
{
    /// <summary>Closest live component of the list; missing (destroyed) entries are skipped.</summary>
    public static T? FindClosest<T>(this List<T> list, Vector3 position) where T : Component
    {
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive())
                continue;
            float d = Vector3.Distance(c.Transform.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Closest component of the array; entries are not skipped, so every one must exist.</summary>
    public static T? FindClosest<T>(this T[] array, Vector3 position) where T : Component
    {
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < array.Length; i++)
        {
            float d = Vector3.Distance(array[i].Transform.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = array[i];
            }
        }
        return best;
    }

    /// <summary>Closest point; (0, 0, 0) for an empty array.</summary>
    public static Vector3 FindClosestPoint(this Vector3[] points, Vector3 position)
    {
        var best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.Distance(points[i], position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = points[i];
            }
        }
        return best;
    }
}
