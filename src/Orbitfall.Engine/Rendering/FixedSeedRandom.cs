using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// A small xorshift generator for engine parts that need random numbers when the world has no
/// <see cref="World.Random"/>; the sequence depends only on the seed.
/// </summary>
internal sealed class FixedSeedRandom : IRandom
{
    private uint _state;

    public FixedSeedRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    private uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    // [0, 1) with 24 bits, exact in a float.
    private float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public int Next(int n) => n <= 0 ? 0 : (int)(NextUInt() % (uint)n);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }
}
