using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Fixed-seed source for shakes when the world has no random source, so shakes stay reproducible
/// in tests and tools. A 32-bit xorshift: its sequence depends on the seed alone.
/// </summary>
internal sealed class ShakeRandom : IRandom
{
    private uint _state;

    public ShakeRandom(uint seed = 0x9E3779B9u) => _state = seed == 0 ? 0x9E3779B9u : seed;

    private uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    // 24 random bits give every float in [0, 1) the same spacing.
    private float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    public int Next(int n) => n <= 0 ? 0 : (int)(NextUInt() % (uint)n);

    public float Range(float min, float max) => min + (max - min) * NextUnit();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }
}
