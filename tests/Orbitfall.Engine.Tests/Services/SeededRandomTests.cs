using System.Numerics;

namespace Orbitfall.Engine.Tests.Services;

public class SeededRandomTests
{
    // First outputs for seed 12345 from the authors' reference C code of splitmix64 and
    // xoshiro128** 1.1, state filled as documented on SeededRandom (low word first). The same
    // program prints 0xE220A8397B1DCDAF as splitmix64's first output for seed 0, its published value.
    private static readonly uint[] Golden12345 =
    {
        0x89F4BEFDu, 0x94E95A78u, 0x7A8293BCu, 0xF0F3CCF8u, 0x4B9122D4u,
        0x1E0A0912u, 0x56075C69u, 0xCD7786E3u, 0xAAF5C704u, 0x91D7FD96u,
    };
    private const uint Golden12345Output1000 = 0x25D40B60u;

    [Fact]
    public void RawSequence_MatchesTheReferenceImplementation()
    {
        var random = new SeededRandom(12345);

        uint[] first = new uint[Golden12345.Length];
        for (int i = 0; i < first.Length; i++)
            first[i] = random.NextUInt();
        for (int i = first.Length; i < 999; i++)
            random.NextUInt();

        Assert.Equal(Golden12345, first);
        Assert.Equal(Golden12345Output1000, random.NextUInt());
    }

    [Fact]
    public void NextFloat_IsTheTop24BitsOfTheRawOutput()
    {
        var random = new SeededRandom(12345);

        foreach (uint raw in Golden12345)
            Assert.Equal((raw >> 8) / 16777216f, random.NextFloat());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(1000)]
    [InlineData(int.MaxValue)]
    public void Next_StaysInRange(int n)
    {
        var random = new SeededRandom(n);
        for (int i = 0; i < 10_000; i++)
        {
            int value = random.Next(n);
            Assert.InRange(value, 0, n - 1);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Next_OfNothing_IsZero_AndDrawsNothing(int n)
    {
        var random = new SeededRandom(12345);

        Assert.Equal(0, random.Next(n));
        Assert.Equal(Golden12345[0], random.NextUInt());
    }

    // n = 1.5 * 2^30: 2^32 = 2n + 2^30, so taking the raw output modulo n would put the values
    // below 2^30 three times as often as the rest (75% of draws instead of two thirds).
    [Fact]
    public void Next_HasNoModuloBias()
    {
        const int n = 1_610_612_736;
        var random = new SeededRandom(7);
        int low = 0;
        const int draws = 200_000;
        for (int i = 0; i < draws; i++)
        {
            if (random.Next(n) < (1 << 30))
                low++;
        }

        Assert.InRange(low / (double)draws, 2.0 / 3.0 - 0.01, 2.0 / 3.0 + 0.01);
    }

    [Fact]
    public void Next_SmallRange_IsUniform()
    {
        var random = new SeededRandom(99);
        const int n = 6, draws = 60_000;
        var counts = new int[n];
        for (int i = 0; i < draws; i++)
            counts[random.Next(n)]++;

        double expected = draws / (double)n;
        double chiSquare = counts.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chiSquare < 20.5, $"chi-square {chiSquare:F1} over 5 degrees of freedom; counts {string.Join(",", counts)}");
    }

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(-1f, 1f)]
    [InlineData(5f, 2f)]
    [InlineData(3f, 3f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    [InlineData(0.1f, 0.3f)]
    public void Range_IncludesBothEnds_AndStaysInside(float a, float b)
    {
        Assert.Equal(a, SeededRandom.MapRange(0u, a, b));
        Assert.Equal(b, SeededRandom.MapRange(uint.MaxValue, a, b));

        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        var random = new SeededRandom(3);
        for (int i = 0; i < 10_000; i++)
            Assert.InRange(random.Range(a, b), lo, hi);
        for (uint step = 0; step < 4096; step++) // the top steps, where rounding could overshoot
            Assert.InRange(SeededRandom.MapRange(uint.MaxValue - (step << 8), a, b), lo, hi);
    }

    [Fact]
    public void Range_CoversTheIntervalEvenly()
    {
        var random = new SeededRandom(11);
        var buckets = new int[10];
        const int draws = 100_000;
        for (int i = 0; i < draws; i++)
            buckets[Math.Min(9, (int)((random.Range(-2f, 3f) + 2f) * 2f))]++;

        Assert.All(buckets, c => Assert.InRange(c, draws / 10 * 0.95, draws / 10 * 1.05));
    }

    [Fact]
    public void InsideUnitSphere_IsInsideAndUniformInVolume()
    {
        var random = new SeededRandom(2024);
        const int draws = 40_000;
        var octants = new int[8];
        double sumCubedRadius = 0;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < draws; i++)
        {
            Vector3 p = random.InsideUnitSphere();
            float r = p.Length();
            Assert.True(r <= 1f, $"{p} has length {r}");
            sumCubedRadius += r * r * r;
            sum += p;
            octants[(p.X < 0 ? 1 : 0) | (p.Y < 0 ? 2 : 0) | (p.Z < 0 ? 4 : 0)]++;
        }

        // Uniform in the ball: r^3 is uniform on [0, 1]. On the surface it would be 1, in a
        // cube-then-normalise scheme clearly off.
        Assert.InRange(sumCubedRadius / draws, 0.49, 0.51);
        Assert.InRange((sum / draws).Length(), 0f, 0.01f);
        Assert.All(octants, c => Assert.InRange(c, draws / 8 * 0.93, draws / 8 * 1.07));
    }
}
