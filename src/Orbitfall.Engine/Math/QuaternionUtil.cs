using System.Numerics;

namespace Orbitfall.Engine;

public static class QuaternionUtil
{
    /// <summary>
    /// The rotation whose forward axis (+z) points along <paramref name="forward"/> and whose up axis
    /// (+y) lies as close to <paramref name="up"/> as the forward axis allows. A zero forward gives
    /// the identity; an up parallel to forward picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Quaternion.Normalize(LookRotationOfAxes(forward, up));

    // The same, but only as exact as its axes: for callers that normalise it themselves anyway.
    internal static Quaternion LookRotationOfAxes(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: any perpendicular up will do; keep it deterministic.
            var alt = MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            x = Vector3.Cross(alt, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        return FromBasis(x, y, z);
    }

    // The rotation whose rows are the orthonormal axes x, y, z, the way Quaternion.CreateFromRotationMatrix
    // reads them, without building the matrix: bullets turn toward their target every frame.
    private static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        float trace = x.X + y.Y + z.Z;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float inv = 0.5f / s;
            return new Quaternion((y.Z - z.Y) * inv, (z.X - x.Z) * inv, (x.Y - y.X) * inv, s * 0.5f);
        }
        if (x.X >= y.Y && x.X >= z.Z)
        {
            float s = MathF.Sqrt(1f + x.X - y.Y - z.Z);
            float inv = 0.5f / s;
            return new Quaternion(0.5f * s, (x.Y + y.X) * inv, (x.Z + z.X) * inv, (y.Z - z.Y) * inv);
        }
        if (y.Y > z.Z)
        {
            float s = MathF.Sqrt(1f + y.Y - x.X - z.Z);
            float inv = 0.5f / s;
            return new Quaternion((y.X + x.Y) * inv, 0.5f * s, (z.Y + y.Z) * inv, (z.X - x.Z) * inv);
        }
        float sz = MathF.Sqrt(1f + z.Z - x.X - y.Y);
        float invz = 0.5f / sz;
        return new Quaternion((z.X + x.Z) * invz, (z.Y + y.Z) * invz, 0.5f * sz, (x.Y - y.X) * invz);
    }

    /// <summary>Normalised linear interpolation; takes the short way round.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
            b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return q.LengthSquared() < 1e-12f ? b : Quaternion.Normalize(q);
    }

    /// <summary>Angle in radians of the rotation's +x axis in the x-y plane, measured from +x toward +y.</summary>
    public static float PlanarAngle(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }
}
