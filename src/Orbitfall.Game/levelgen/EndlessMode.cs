using System.Globalization;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Records;
using GameCore.Scenes;
using GameCore.Tuning;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.LevelGen;

/// <summary>
/// Endless mode and the daily orbit as the player meets them: generated levels played as scenes
/// outside the build list, one after another. Nothing of it touches the campaign's place or its
/// records: its scenes carry no save controller, and a run's best and the day's best time live in
/// the preferences under keys of their own, written at the win. Its state is the run's (<see cref="GameRun.Endless"/>):
/// main thread only (the level itself is taken on the load's worker).
/// </summary>
public static class EndlessMode
{
    public const string EndlessCaption = "Endless";
    public const string DailyCaption = "Daily orbit";

    /// <summary>The scene paths of its levels; the build list holds neither.</summary>
    public const string EndlessScenePath = "Endless/Orbit";
    public const string DailyScenePath = "Endless/Daily";

    /// <summary>Where a generated level comes from: proven on workers in the game, plain in tests.</summary>
    public interface ILevelSource
    {
        /// <summary>Starts making the level for this seed and difficulty, so that a later take waits less.</summary>
        void Prepare(int seed, float difficulty);

        /// <summary>The level file's text; may wait, and is called off the main thread.</summary>
        string Take(int seed, float difficulty);
    }

    // The workers that prove levels are the process's: one pool however many worlds there are.
    private static readonly Lazy<ILevelSource> Proven = new(() => new ProvenSource(Math.Max(1, Environment.ProcessorCount - 1)));

    private static EndlessState S => GameRun.Current.Endless;

    /// <summary>The source of levels; the proven one (on all but one core) unless set.</summary>
    public static ILevelSource Source
    {
        get => S.Source ?? Proven.Value;
        set => S.Source = value;
    }

    /// <summary>The calendar day the daily orbit is for; the machine's own date unless set (tests).</summary>
    public static Func<DateOnly> Today
    {
        get => S.Today;
        set => S.Today = value;
    }

    /// <summary>The endless run being played; null outside it (and in the daily orbit).</summary>
    public static EndlessRun? Run
    {
        get => S.Run;
        private set => S.Run = value;
    }

    /// <summary>True while the daily orbit is the mode being played.</summary>
    public static bool IsDaily
    {
        get => S.IsDaily;
        private set => S.IsDaily = value;
    }

    public static bool IsModeScene(string scenePath) =>
        scenePath is EndlessScenePath or DailyScenePath;

    /// <summary>Open once the first lap of the campaign is done (every level of it won once).</summary>
    public static bool IsUnlocked(IReadOnlyList<string> buildList, int levelNumber)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        var (tutorials, levels) = LevelMap.Count(buildList);
        return levels > 0 && levelNumber - 1 - tutorials >= levels;
    }

    /// <summary>The preference key of the runs begun so far: each run's seed comes from it.</summary>
    public const string RunsKey = "EndlessRuns";

    // A run's seed is picked when its first level is asked for, so that the level proven while the
    // player looks at the map is the one a press of Endless plays. From the count of runs, mixed:
    // every run of a player meets new levels, and a fresh data folder always the same ones.
    private static int NextRunSeed => S.NextRunSeed ??= RunSeed(S.World?.Preferences?.GetInt(RunsKey) ?? 0);

    internal static int RunSeed(int runs)
    {
        ulong z = (ulong)runs * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    /// <summary>Starts proving the first levels of both modes while the player is on another screen.</summary>
    public static void PrepareFirst()
    {
        var source = Source;
        var first = new EndlessRun(NextRunSeed, null);
        source.Prepare(first.LevelSeed, first.Difficulty);
        source.Prepare(DailyOrbit.SeedFor(Today()), DailyOrbit.Difficulty);
    }

    /// <summary>Begins a run of endless mode (or the day's orbit) and loads its first level through black.</summary>
    public static void Begin(World world, bool daily)
    {
        ArgumentNullException.ThrowIfNull(world);
        IsDaily = daily;
        Run = daily ? null : new EndlessRun(NextRunSeed, world.Preferences);
        if (!daily && world.Preferences is { } store)
        {
            store.SetInt(RunsKey, store.GetInt(RunsKey) + 1);
            S.NextRunSeed = null;
        }
        S.ShipFromSave = true;
        SceneFade.LeaveThen(world, () => LoadLevel(world));
    }

    /// <summary>The next level of the run (after a win), or the same one again (a retry).</summary>
    public static void LoadLevel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var (seed, difficulty) = Next();
        Source.Prepare(seed, difficulty);
        world.Scenes.LoadAsync(IsDaily ? DailyScenePath : EndlessScenePath).AllowActivation = true;
    }

    /// <summary>Leaves the mode for the level the campaign is at (the caller has faded the level out).</summary>
    public static void Leave()
    {
        Run = null;
        IsDaily = false;
        LevelManager.LoadScene(null);
    }

    /// <summary>The level file the mode's last level was made from: a replay carries it, since it exists nowhere else.</summary>
    internal static string? LastLevelJson
    {
        get
        {
            lock (S.Gate)
                return S.Last?.Json;
        }
    }

    /// <summary>Whether the next level takes the ship from the save: part of where a replay of one starts.</summary>
    internal static bool ShipFromSave
    {
        get => S.ShipFromSave;
        set => S.ShipFromSave = value;
    }

    /// <summary>A campaign scene is being built: whatever run there was has been left.</summary>
    internal static void CampaignResumed()
    {
        Run = null;
        IsDaily = false;
    }

    private static (int Seed, float Difficulty) Next() =>
        IsDaily || Run is null ? (DailyOrbit.SeedFor(Today()), DailyOrbit.Difficulty) : (Run.LevelSeed, Run.Difficulty);

    /// <summary>The level file of the run's next level, read and checked; on the load's worker.</summary>
    internal static LevelData PrepareLevel(string scenePath)
    {
        (int seed, float difficulty) = Next();
        string json;
        lock (S.Gate)
        {
            // A retry plays the level it retries, without proving it again.
            if (S.Last is { } last && last.Seed == seed && last.Difficulty == difficulty)
                json = last.Json;
            else
            {
                json = TakeOrNext(seed, difficulty);
                S.Last = (seed, difficulty, json);
            }
        }
        var level = LevelFileReader.Parse(json, string.Create(CultureInfo.InvariantCulture, $"orbit-{seed}"));
        level.ScenePath = scenePath;
        level.ShowsReadyMoment = true;
        level.Name = scenePath == DailyScenePath ? DailyCaption : string.Create(CultureInfo.InvariantCulture, $"{EndlessCaption} {(Run?.Cleared ?? 0) + 1}");
        return level;
    }

    // A seed none of whose candidates passed would leave the player on a black screen: the seeds
    // after it are tried, as the search tries the candidates of one.
    private static string TakeOrNext(int seed, float difficulty)
    {
        for (int step = 0; ; step++)
        {
            try
            {
                return Source.Take((int)((seed + (long)step) & 0x7FFFFFFF), difficulty);
            }
            catch (InvalidOperationException) when (step < SeedsTried - 1)
            {
                S.World?.Log.Warning($"endless: no level of seed {seed + step} passed its proof; trying the next seed");
            }
        }
    }

    /// <summary>Seeds tried in turn for one level before its load is refused.</summary>
    public const int SeedsTried = 4;

    /// <summary>
    /// Readies the ship and the planets for a level of the run, on the main thread: the run's first
    /// level takes the ship from the save, later ones the ship the last win left; the planets follow
    /// its strength as the campaign's do (the strength part alone: the level has its own difficulty).
    /// </summary>
    internal static float ShipAndFactor(LevelData level, PlayerStats stats)
    {
        if (S.ShipFromSave)
        {
            ref var save = ref SaveManager.SavedData.playerData;
            stats.Damage = save.damage;
            stats.BaseFireRate = save.fireRate;
            stats.BoostedSpeed = save.boostedSpeed;
            S.ShipFromSave = false;
        }
        stats.FireRate = stats.BaseFireRate;
        // No rockets fly in the mode's levels, so they count for nothing here.
        float strength = LevelDifficulty.Strength(new PlayerData(stats.Damage, stats.BaseFireRate, stats.BoostedSpeed), null);
        float factor = LevelDifficulty.Factor(0, 1, strength);
        LevelDifficulty.Apply(level, factor);
        level.ParFactor = LevelDifficulty.ParFactor(strength);
        return factor;
    }

    /// <summary>A level of the mode won: the run's length grows (and its best), or the day's time is kept. True for a new best.</summary>
    public static bool Won(World world, double seconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsDaily)
            return world.Preferences is { } store && DailyOrbit.RecordWin(store, Today(), (float)seconds);
        if (Run is null || Run.IsOver)
            return false;
        int before = Run.Best;
        Run.Won();
        var (seed, difficulty) = Next();
        Source.Prepare(seed, difficulty);
        return Run.Cleared > before;
    }

    /// <summary>A level of the mode lost: an endless run ends there.</summary>
    public static void Lost() => Run?.Lost();

    /// <summary>The line the success card shows for the mode.</summary>
    public static string WonText(World world, double seconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        var inv = CultureInfo.InvariantCulture;
        if (IsDaily)
        {
            float? best = world.Preferences is { } store ? DailyOrbit.BestTime(store, Today()) : null;
            return best is { } b ? string.Create(inv, $"{seconds:0.0} s, today's best {b:0.0} s") : string.Create(inv, $"{seconds:0.0} s");
        }
        int cleared = Run?.Cleared ?? 0;
        return string.Create(inv, $"{cleared} cleared, best run {Run?.Best ?? cleared}");
    }

    /// <summary>The line the fail card shows for the mode.</summary>
    public static string LostText(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsDaily)
        {
            float? best = world.Preferences is { } store ? DailyOrbit.BestTime(store, Today()) : null;
            return best is { } b ? string.Create(CultureInfo.InvariantCulture, $"Today's best: {b:0.0} s") : "Not won today yet.";
        }
        int cleared = Run?.Cleared ?? 0;
        return string.Create(CultureInfo.InvariantCulture, $"Run over: {cleared} cleared, best {Run?.Best ?? cleared}");
    }

    /// <summary>Levels proven by the machine players on worker threads before they are shown.</summary>
    private sealed class ProvenSource : ILevelSource
    {
        private readonly ProofPool _pool;
        private readonly Dictionary<(int, float), LevelSupply> _supplies = new();

        public ProvenSource(int workers) => _pool = new ProofPool(workers);

        public void Prepare(int seed, float difficulty)
        {
            lock (_supplies)
            {
                if (!_supplies.TryGetValue((seed, difficulty), out var supply))
                {
                    // Two at a time at most: the run's next level and the day's.
                    if (_supplies.Count >= 2)
                        _supplies.Clear();
                    supply = new LevelSupply(_pool);
                    _supplies[(seed, difficulty)] = supply;
                }
                supply.Prepare(seed, difficulty);
            }
        }

        public string Take(int seed, float difficulty)
        {
            LevelSupply supply;
            lock (_supplies)
            {
                if (!_supplies.Remove((seed, difficulty), out supply!))
                    supply = new LevelSupply(_pool);
            }
            return supply.Take(seed, difficulty).Level.Json;
        }
    }
}
