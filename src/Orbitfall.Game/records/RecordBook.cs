using Orbitfall.Engine;

namespace GameCore.Records;

/// <summary>
/// The player's records per level and lap and their statistics, as the screens know them: their
/// keys, and a static door onto the current run's <see cref="RecordStore"/> (<see cref="GameRun.Records"/>),
/// kept in <see cref="FileName"/> beside the save. Main thread only.
/// </summary>
public static class RecordBook
{
    public const string FileName = "records.json";

    // Keys of the statistics; a power-up's picks go under PickedPrefix and its name.
    public const string Won = "stats.won";
    public const string Lost = "stats.lost";
    public const string StarsEarned = "stats.stars";
    public const string PlanetsDown = "stats.planetsDown";
    public const string Bursts = "stats.bursts";
    public const string Crossings = "stats.crossings";
    public const string CoinsEarned = "stats.coinsEarned";
    public const string CoinsSpent = "stats.coinsSpent";
    public const string SecondsPlayed = "stats.seconds";
    public const string PickedPrefix = "stats.picked.";

    /// <summary>A best time past this (about eleven days) is no time a level took.</summary>
    public const float MaxSeconds = 1_000_000f;

    private static RecordStore Run => GameRun.Current.Records;

    /// <summary>Whether a data folder was given: a level played on its own keeps no records.</summary>
    public static bool IsOpen => Run.IsOpen;

    /// <summary>Opens the book in <paramref name="dataFolder"/>, reading what is there. Again with the same folder does nothing.</summary>
    public static void Configure(string dataFolder, ILog log) => Run.Configure(dataFolder, log);

    /// <summary>The level's name in the book: the scene path's last word ("Level05").</summary>
    public static string LevelKey(string scenePath) => scenePath[(scenePath.LastIndexOf('/') + 1)..];

    /// <summary>The record of a level on a lap; none when the book is closed or holds none.</summary>
    public static LevelRecord Get(string level, int lap) => Run.Get(level, lap);

    /// <summary>Enters a won try; true when it beat a record there was (<see cref="RecordStore.SubmitWin"/>).</summary>
    public static bool SubmitWin(string level, int lap, double seconds, int stars, int crossings) =>
        Run.SubmitWin(level, lap, seconds, stars, crossings);

    /// <summary>A statistic; 0 when the book is closed, and for one that reads below zero.</summary>
    public static int Stat(string key) => Run.Stat(key);

    /// <summary>Adds to a statistic, held at int.MaxValue rather than wrapping.</summary>
    public static void Add(string key, long amount) => Run.Add(key, amount);

    /// <summary>Seconds of play in all; 0 for a value that is no time.</summary>
    public static double Seconds => Run.Seconds;

    public static void AddSeconds(double seconds) => Run.AddSeconds(seconds);

    /// <summary>The picks of a power-up, by its name on its card.</summary>
    public static int Picks(string powerUp) => Run.Picks(powerUp);

    /// <summary>Writes what changed since the last write.</summary>
    public static void Flush() => Run.Flush();
}
