using System.Numerics;

namespace Orbitfall.Desktop.Art;

/// <summary>Hash-based value noise: the same picture on every machine and .NET version.</summary>
internal static class Noise
{
    public static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352dU;
        x ^= x >> 15;
        x *= 0x846ca68bU;
        x ^= x >> 16;
        return x;
    }

    public static float Hash01(int x, int y, int z, uint seed) =>
        (Hash((uint)x * 73856093U ^ (uint)y * 19349663U ^ (uint)z * 83492791U ^ seed * 2654435761U) & 0xFFFFFF) / 16777216f;

    public static float Value3(Vector3 p, uint seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        fz = fz * fz * (3f - 2f * fz);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float c000 = Hash01(x0, y0, z0, seed), c100 = Hash01(x0 + 1, y0, z0, seed);
        float c010 = Hash01(x0, y0 + 1, z0, seed), c110 = Hash01(x0 + 1, y0 + 1, z0, seed);
        float c001 = Hash01(x0, y0, z0 + 1, seed), c101 = Hash01(x0 + 1, y0, z0 + 1, seed);
        float c011 = Hash01(x0, y0 + 1, z0 + 1, seed), c111 = Hash01(x0 + 1, y0 + 1, z0 + 1, seed);
        return Lerp(
            Lerp(Lerp(c000, c100, fx), Lerp(c010, c110, fx), fy),
            Lerp(Lerp(c001, c101, fx), Lerp(c011, c111, fx), fy),
            fz);
    }

    /// <summary>Fractal sum of octaves, about 0..1.</summary>
    public static float Fbm(Vector3 p, int octaves, uint seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value3(p, seed + (uint)i) * amp;
            norm += amp;
            p *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
