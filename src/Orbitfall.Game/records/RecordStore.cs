using System.Globalization;
using Orbitfall.Engine;

namespace GameCore.Records;

/// <summary>
/// The player's records per level and lap and their statistics, in <see cref="FileName"/> beside
/// the save. A file of its own, so setting a damaged save aside never takes the records with it.
/// It is held by a <see cref="PreferenceStore"/>, and so gets its rules: written whole and
/// atomically with the last good file kept as the backup, a bad entry dropped with one log line
/// while the rest is kept, an unreadable file set aside. Records read back are checked as well:
/// one out of its range reads as no record, with one warning. Written at the end of every level,
/// at a scene change and at quit. One per run (<see cref="GameRun.Records"/>; <see cref="RecordBook"/> is
/// its static door); main thread only.
/// </summary>
public sealed class RecordStore
{
    private PreferenceStore? _store;
    private string? _path;
    private ILog? _log;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Whether a data folder was given: a level played on its own keeps no records.</summary>
    public bool IsOpen => _store is not null;

    /// <summary>Opens the book in <paramref name="dataFolder"/>, reading what is there. Again with the same folder does nothing.</summary>
    public void Configure(string dataFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(dataFolder, RecordBook.FileName);
        if (_path == path)
            return;
        _path = path;
        _log = log;
        _store = new PreferenceStore(path, log);
    }

    private static string Key(string level, int lap, string field) =>
        string.Create(CultureInfo.InvariantCulture, $"{level}#{lap}.{field}");

    /// <summary>The record of a level on a lap; none when the book is closed or holds none.</summary>
    public LevelRecord Get(string level, int lap)
    {
        if (_store is not { } store)
            return default;
        string starsKey = Key(level, lap, "stars");
        if (!store.HasKey(starsKey))
            return default;
        int stars = store.GetInt(starsKey);
        float seconds = store.GetFloat(Key(level, lap, "seconds"), -1f);
        int crossings = store.GetInt(Key(level, lap, "crossings"), -1);
        if (stars is < 1 or > 3 || !(seconds > 0f && seconds <= RecordBook.MaxSeconds) || crossings < 0)
        {
            Warn(starsKey, $"The record of {level} on lap {lap} in '{_path}' is out of range (stars {stars}, {seconds} s, {crossings} crossings); it counts as none.");
            return default;
        }
        return new LevelRecord(seconds, stars, crossings);
    }

    /// <summary>
    /// Enters a won try; true when it beat a record there was (a faster time, more stars or fewer
    /// crossings), false for the first win and for one that beat nothing.
    /// </summary>
    public bool SubmitWin(string level, int lap, double seconds, int stars, int crossings)
    {
        if (_store is not { } store)
            return false;
        var old = Get(level, lap);
        float time = (float)Math.Clamp(seconds, 0.001, RecordBook.MaxSeconds);
        stars = Math.Clamp(stars, 1, 3);
        crossings = Math.Max(0, crossings);
        bool beat = old.Exists && (time < old.BestSeconds || stars > old.Stars || crossings < old.FewestCrossings);
        var best = old.Exists
            ? new LevelRecord(MathF.Min(time, old.BestSeconds), Math.Max(stars, old.Stars), Math.Min(crossings, old.FewestCrossings))
            : new LevelRecord(time, stars, crossings);
        store.SetFloat(Key(level, lap, "seconds"), best.BestSeconds);
        store.SetInt(Key(level, lap, "stars"), best.Stars);
        store.SetInt(Key(level, lap, "crossings"), best.FewestCrossings);
        return beat;
    }

    /// <summary>A statistic; 0 when the book is closed, and for one that reads below zero.</summary>
    public int Stat(string key)
    {
        int value = _store?.GetInt(key) ?? 0;
        return value >= 0 ? value : 0;
    }

    /// <summary>Adds to a statistic, held at int.MaxValue rather than wrapping.</summary>
    public void Add(string key, long amount)
    {
        if (_store is not { } store || amount == 0)
            return;
        store.SetInt(key, (int)Math.Clamp(Stat(key) + amount, 0, int.MaxValue));
    }

    /// <summary>Seconds of play in all; 0 for a value that is no time.</summary>
    public double Seconds
    {
        get
        {
            float s = _store?.GetFloat(RecordBook.SecondsPlayed) ?? 0f;
            return float.IsFinite(s) && s > 0f ? s : 0;
        }
    }

    public void AddSeconds(double seconds)
    {
        if (_store is not { } store || !(seconds > 0))
            return;
        store.SetFloat(RecordBook.SecondsPlayed, (float)Math.Min(Seconds + seconds, float.MaxValue));
    }

    /// <summary>The picks of a power-up, by its name on its card.</summary>
    public int Picks(string powerUp) => Stat(RecordBook.PickedPrefix + powerUp);

    /// <summary>Writes what changed since the last write.</summary>
    public void Flush() => _store?.Flush();

    private void Warn(string key, string message)
    {
        if (_warned.Add(key))
            _log?.Warning(message);
    }
}
