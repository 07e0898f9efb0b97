using System.Globalization;
using Orbitfall.Engine;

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

    /// <summary>The preference key of the day's best time: one key per day, so a new day starts with none.</summary>
    public static string BestTimeKey(DateOnly date) =>
        "DailyOrbitBest." + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The day's best time in seconds, or null before a first win.</summary>
    public static float? BestTime(PreferenceStore store, DateOnly date) =>
        store.HasKey(BestTimeKey(date)) ? store.GetFloat(BestTimeKey(date)) : null;

    /// <summary>Keeps a won run's time when it beats the day's best; true when it did. A time that is not a real length is ignored.</summary>
    public static bool RecordWin(PreferenceStore store, DateOnly date, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
            return false;
        if (BestTime(store, date) is { } best && best <= seconds)
            return false;
        store.SetFloat(BestTimeKey(date), seconds);
        store.Flush();
        return true;
    }
}
