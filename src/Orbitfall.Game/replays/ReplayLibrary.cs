using System.Globalization;
using GameCore.Records;
using Orbitfall.Engine;

namespace GameCore.Replays;

/// <summary>
/// The replays/ folder of the data folder. Every recorded level goes in as
/// "recent-STAMP-LEVEL-OUTCOME.ofr", and only the newest <see cref="RecentKept"/> of those stay; a
/// level's best win (the most stars, then the shortest time) is also kept as "best-LEVEL.ofr", and
/// one the player keeps from an end screen as "kept-…". Files are written atomically, as the save
/// is, on a worker so play does not wait for the disk; a write that fails is logged and play goes on.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string Extension = ".ofr";
    public const int RecentKept = 50;
    private const string RecentPrefix = "recent-";
    private const string BestPrefix = "best-";
    private const string KeptPrefix = "kept-";

    private readonly ILog _log;
    private readonly Dictionary<string, (int Stars, double Seconds)?> _best = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private int _sequence;

    public ReplayLibrary(string dataFolder, ILog log)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        _log = log;
    }

    public string Folder { get; }

    /// <summary>When set, each write waits for the one before and happens on the calling thread (headless tools, tests).</summary>
    public bool WriteInline { get; init; }

    /// <summary>The file the last replay went to, and its bytes (for Keep).</summary>
    public string? LastPath { get; private set; }
    private byte[]? _lastBytes;

    /// <summary>Raised on the main thread after a replay was handed over for writing.</summary>
    public event Action<string>? Added;

    /// <summary>The level's key in the file names: the last word of its scene path, or of its file.</summary>
    public static string LevelKey(Replay replay) => replay.Kind is Replay.KindFile or Replay.KindDirect
        ? Safe(Path.GetFileNameWithoutExtension(replay.LevelFile.Length > 0 ? replay.LevelFile : replay.Scene))
        : KeyOf(replay.Scene);

    /// <summary>The key of a scene of the game's list: the last word of its path.</summary>
    public static string KeyOf(string scenePath) => Safe(RecordBook.LevelKey(scenePath));

    private static string Safe(string name)
    {
        var safe = new char[name.Length];
        for (int i = 0; i < name.Length; i++)
            safe[i] = char.IsAsciiLetterOrDigit(name[i]) || name[i] is '-' or '_' ? name[i] : '_';
        return safe.Length == 0 ? "level" : new string(safe);
    }

    /// <summary>The best run of a level, if one is kept: "best-LEVEL.ofr".</summary>
    public string BestPath(string levelKey) => Path.Combine(Folder, BestPrefix + levelKey + Extension);

    public void Add(Replay replay)
    {
        byte[] bytes = replay.ToBytes();
        string key = LevelKey(replay);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string name = string.Create(CultureInfo.InvariantCulture, $"{RecentPrefix}{stamp}-{_sequence++ % 1000:000}-{key}-{replay.Outcome}{Extension}");
        string path = Path.Combine(Folder, name);
        bool best = replay.Outcome == "won" && replay.Kind != Replay.KindMode && IsBetter(key, replay);
        LastPath = path;
        _lastBytes = bytes;
        Enqueue(() =>
        {
            Write(path, bytes);
            if (best)
                Write(BestPath(key), bytes);
            Prune();
        });
        Added?.Invoke(path);
    }

    /// <summary>Keeps the last replay for good (the end screens' button): "kept-" and its name. False when there is none.</summary>
    public bool KeepLast()
    {
        if (LastPath is not { } path || _lastBytes is not { } bytes)
            return false;
        string kept = Path.Combine(Folder, KeptPrefix + Path.GetFileName(path)[RecentPrefix.Length..]);
        Enqueue(() => Write(kept, bytes));
        return true;
    }

    /// <summary>Waits for the writes handed over so far.</summary>
    public void Flush()
    {
        Task pending;
        lock (_gate)
            pending = _writes;
        pending.GetAwaiter().GetResult();
    }

    private bool IsBetter(string key, Replay replay)
    {
        if (!_best.TryGetValue(key, out var held))
        {
            held = null;
            string path = BestPath(key);
            if (File.Exists(path))
            {
                try
                {
                    var old = Replay.Read(path);
                    held = (old.Stars, old.Seconds);
                }
                catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
                {
                    _log.Warning($"replay: the best run '{path}' does not read ({e.Message}); the next win replaces it");
                }
            }
        }
        bool better = held is not { } h || replay.Stars > h.Stars || (replay.Stars == h.Stars && replay.Seconds < h.Seconds);
        _best[key] = better ? (replay.Stars, replay.Seconds) : held;
        return better;
    }

    private void Enqueue(Action work)
    {
        // Whatever goes wrong in a write is said and stays there: the game goes on, and Flush never throws.
        void write()
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Error($"replay: writing into '{Folder}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
        if (WriteInline)
        {
            Flush();
            write();
            return;
        }
        lock (_gate)
            _writes = _writes.ContinueWith(_ => write(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Write(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, keepBackup: false, _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"replay: could not write '{path}': {e.Message}");
        }
    }

    // The newest RecentKept recent files stay; their names sort by time.
    private void Prune()
    {
        try
        {
            if (!Directory.Exists(Folder))
                return;
            var recent = Directory.GetFiles(Folder, RecentPrefix + "*" + Extension);
            if (recent.Length <= RecentKept)
                return;
            Array.Sort(recent, StringComparer.Ordinal);
            for (int i = 0; i < recent.Length - RecentKept; i++)
            {
                if (WriteGate.Allows(recent[i]))
                    File.Delete(recent[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"replay: could not drop old replays in '{Folder}': {e.Message}");
        }
    }
}
