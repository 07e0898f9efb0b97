using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// A generator whose sequence depends on the seed alone, so seeded runs replay the same on every
/// .NET version (System.Random promises no such thing).
/// </summary>
/// <remarks>
/// Algorithm: xoshiro128** 1.1 (Blackman and Vigna, 2018), 128 bits of state, 32-bit outputs.
/// Seeding: the seed is the state of splitmix64; its first two outputs fill the state, low word
/// first (s0 = low 32 bits of the first output, s1 = its high bits, s2 and s3 from the second).
/// splitmix64 never yields two zero outputs in a row, so the state is never all zero.
/// Mappings: <see cref="Next"/> uses Lemire's multiply-and-reject (no modulo bias);
/// <see cref="NextFloat"/> takes the top 24 bits over 2^24; <see cref="Range"/> takes the top 24
/// bits over 2^24 − 1 so both ends can occur.
/// </remarks>
public sealed class SeededRandom : IRandom
{
    private uint _s0, _s1, _s2, _s3;

    public SeededRandom(long seed)
    {
        ulong state = (ulong)seed;
        ulong a = SplitMix64(ref state);
        ulong b = SplitMix64(ref state);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
    }

    /// <summary>The generator's whole state, for a replay to start from exactly where a level did.</summary>
    public void GetState(out uint s0, out uint s1, out uint s2, out uint s3)
    {
        s0 = _s0;
        s1 = _s1;
        s2 = _s2;
        s3 = _s3;
    }

    /// <summary>Puts back a state <see cref="GetState"/> gave; an all-zero state (which would stay zero for ever) is refused.</summary>
    public void SetState(uint s0, uint s1, uint s2, uint s3)
    {
        if ((s0 | s1 | s2 | s3) == 0)
            throw new ArgumentException("An all-zero state never leaves zero.");
        _s0 = s0;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer in [0, n), every value equally likely; 0 (drawing nothing) when n ≤ 0.</summary>
    public int Next(int n)
    {
        if (n <= 0)
            return 0;
        uint bound = (uint)n;
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            // 2^32 mod bound: the low products below it belong to an over-represented output.
            uint threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (int)(m >> 32);
    }

    /// <summary>A float in [0, 1), in steps of 2^-24.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max], both ends included; the order of the two does not matter.</summary>
    public float Range(float min, float max) => MapRange(NextUInt(), min, max);

    /// <summary>A point inside the unit ball (length ≤ 1), uniformly distributed: points of the
    /// cube around it are drawn until one falls inside (about 52% do).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            float x = 2f * NextFloat() - 1f;
            float y = 2f * NextFloat() - 1f;
            float z = 2f * NextFloat() - 1f;
            if (x * x + y * y + z * z <= 1f)
                return new Vector3(x, y, z);
        }
    }

    internal static float MapRange(uint bits, float min, float max)
    {
        double u = (bits >> 8) / 16777215.0;
        // The blend form lands exactly on min at u = 0 and on max at u = 1.
        float value = (float)(min * (1.0 - u) + max * u);
        float lo = Math.Min(min, max);
        float hi = Math.Max(min, max);
        return Math.Clamp(value, lo, hi);
    }

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
