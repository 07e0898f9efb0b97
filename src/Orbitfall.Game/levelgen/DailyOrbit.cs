namespace GameCore.LevelGen;

/// <summary>The daily orbit: one generated level per calendar day, the same for everyone with this build.</summary>
public static class DailyOrbit
{
    /// <summary>A middling level: the daily is for everyone, not only the strongest.</summary>
    public const float Difficulty = 0.5f;

    /// <summary>
    /// The day's seed, from its date alone (never from a hash that changes between runs, such as
    /// a string's): the number yyyymmdd mixed so that neighbouring days differ in every bit.
    /// </summary>
    public static int SeedFor(DateOnly date)
    {
        ulong z = (ulong)(date.Year * 10000 + date.Month * 100 + date.Day) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
