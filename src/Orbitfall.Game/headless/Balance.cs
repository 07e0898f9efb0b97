using System.Globalization;
using System.Text;
using System.Text.Json;
using GameCore.Clicker;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Upgrades;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.Haptics;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Headless;

/// <summary>
/// The balance report's parts. First the good player plays the campaign, two laps from a new save,
/// and the save and preferences going into every scene are kept (<see cref="Record"/>): that is the
/// ship as the campaign makes it. Then every scene is played from each of those states by every
/// profile with several seeds (<see cref="Play"/>, spread over processes by the host), and the
/// outcomes are summed up per scene, profile and lap (<see cref="Summarise"/>).
/// </summary>
public static class Balance
{
    public const int Laps = 2;
    public const double SceneSeconds = 300;

    /// <summary>The save and preferences going into one scene of the recorded campaign.</summary>
    public sealed class State
    {
        public string Scene = "";
        public int Lap = 1;
        public bool Tutorial;
        public int LevelNumber;
        public byte[]? Save;
        public byte[]? Preferences;

        // What the ship had, for the report.
        public int Damage;
        public float FireRate;
        public float BoostedSpeed;
        public List<int> Rockets = new();
        public int Coins;
        public float Strength = 1f;

        public string Key => Scene + "#" + Lap.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One scene played from one state by one profile with one seed.</summary>
    public sealed class Job
    {
        public string Scene = "";
        public int Lap = 1;
        public string Profile = "";
        public int Seed = 1;
    }

    public sealed class Outcome
    {
        public string Scene = "";
        public int Lap = 1;
        public string Profile = "";
        public int Seed;
        public string Result = "timeout";
        public double Seconds;
        public float PeakFill;
        public float Difficulty = 1f;
    }

    /// <summary>
    /// Plays the campaign as the good player from a new save in <paramref name="folder"/> (emptied
    /// first) through <see cref="Laps"/> laps, keeping the state going into each scene the first
    /// time it comes up on each lap.
    /// </summary>
    public static List<State> Record(string contentRoot, string folder, int seed, ILog log)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var list = SceneList.Read(Path.Combine(contentRoot, SceneList.FileName));
        int tutorials = list.TutorialCount, levels = list.LevelCount;

        var states = new List<State>();
        var seen = new HashSet<string>();
        bool SceneStarting(Scene scene)
        {
            bool tutorial = LevelManager.IsTutorial(scene.Path);
            int past = LevelManager.UILevelIndex - 1 - tutorials;
            int lap = tutorial || levels == 0 ? 1 : past / levels + 1;
            if (lap > Laps)
                return false;
            var state = Capture(scene.Path, lap, tutorial, folder);
            if (seen.Add(state.Key))
                states.Add(state);
            return true;
        }

        ResetServices();
        try
        {
            var run = HeadlessCampaign.Run(new HeadlessCampaign.Options
            {
                ContentRoot = contentRoot,
                DataFolder = folder,
                Seed = seed,
                Player = "good",
                MaxSeconds = (tutorials + Laps * levels) * 2 * SceneSeconds,
                SceneStarting = SceneStarting,
            }, TextWriter.Null, log);
            // A report on the scenes before a stall would look complete and be wrong.
            if (run.Stalled)
                throw new InvalidOperationException($"the recording stalled in {run.Scenes[^1].Scene}");
        }
        finally
        {
            ResetServices();
        }
        return states;
    }

    private static State Capture(string scene, int lap, bool tutorial, string folder)
    {
        var state = new State
        {
            Scene = scene,
            Lap = lap,
            Tutorial = tutorial,
            LevelNumber = LevelManager.UILevelIndex,
            Save = ReadOrNull(Path.Combine(folder, SaveManager.FileName)),
            Preferences = ReadOrNull(Path.Combine(folder, HeadlessCampaign.PreferencesFileName)),
        };
        ref var data = ref SaveManager.SavedData;
        state.Damage = data.playerData.damage;
        state.FireRate = data.playerData.fireRate;
        state.BoostedSpeed = data.playerData.boostedSpeed;
        state.Rockets = data.childRockets is null ? new List<int>() : new List<int>(data.childRockets);
        state.Strength = LevelDifficulty.Strength(data.playerData, data.childRockets);
        state.Coins = World.Current?.Preferences?.GetInt(CoinManager.CoinKey) ?? 0;
        return state;
    }

    private static byte[]? ReadOrNull(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>Every job of the report: each state × each profile (and the lesson checks on tutorials) × each seed.</summary>
    public static List<Job> Jobs(IReadOnlyList<State> states, int seeds)
    {
        var jobs = new List<Job>();
        foreach (var state in states)
        {
            foreach (var profile in ProfilesFor(state))
            {
                for (int seed = 1; seed <= seeds; seed++)
                    jobs.Add(new Job { Scene = state.Scene, Lap = state.Lap, Profile = profile, Seed = seed });
            }
        }
        return jobs;
    }

    public static IEnumerable<string> ProfilesFor(State state) =>
        state.Tutorial ? PlayerProfiles.Names.Concat(PlayerProfiles.LessonChecks) : PlayerProfiles.Names;

    /// <summary>Plays one job from its state, in a data folder of its own under <paramref name="scratch"/>.</summary>
    public static Outcome Play(State state, Job job, string contentRoot, string scratch, ILog log)
    {
        string folder = Path.Combine(scratch, $"job-{Environment.ProcessId}");
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        if (state.Save is not null)
            File.WriteAllBytes(Path.Combine(folder, SaveManager.FileName), state.Save);
        if (state.Preferences is not null)
            File.WriteAllBytes(Path.Combine(folder, HeadlessCampaign.PreferencesFileName), state.Preferences);

        ResetServices();
        try
        {
            var result = HeadlessCampaign.Run(new HeadlessCampaign.Options
            {
                ContentRoot = contentRoot,
                DataFolder = folder,
                Seed = job.Seed,
                Player = job.Profile,
                MaxScenes = 1,
                MaxSeconds = SceneSeconds,
            }, TextWriter.Null, log);
            var outcome = new Outcome { Scene = job.Scene, Lap = job.Lap, Profile = job.Profile, Seed = job.Seed };
            if (result.Scenes.Count > 0)
            {
                var scene = result.Scenes[0];
                if (scene.Scene != job.Scene)
                    throw new InvalidOperationException($"the state of {job.Scene} started {scene.Scene}");
                outcome.Result = scene.Outcome;
                outcome.Seconds = scene.Seconds;
                outcome.PeakFill = scene.PeakFill;
                outcome.Difficulty = scene.Difficulty;
            }
            return outcome;
        }
        finally
        {
            ResetServices();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The game's static services back to their state before any run, so runs can follow each other in one process.</summary>
    internal static void ResetServices()
    {
        GameManager.ResetForTests();
        LevelManager.ResetForTests();
        SaveManager.ResetForTests();
        RoutineRunner.ResetForTests();
        Mirror.ResetForTests();
        Bullet.ResetForTests();
        Shooter.ResetForTests();
        HapticManager.ResetForTests();
        AudioManager.ResetForTests();
    }

    /// <summary>One line of the report: a scene on a lap, as one profile played it.</summary>
    public sealed class Row
    {
        public string Scene = "";
        public string Profile = "";
        public int Lap;
        public int Runs;
        public int Wins;
        public double MedianSeconds;
        public double MedianPeakFill;
        public double Difficulty;
        public double Strength;

        public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;

        public string ToJson()
        {
            var sb = new StringBuilder();
            sb.Append("{\"scene\":").Append(JsonSerializer.Serialize(Scene));
            sb.Append(",\"profile\":\"").Append(Profile).Append('"');
            sb.Append(",\"lap\":").Append(Lap);
            sb.Append(",\"runs\":").Append(Runs);
            sb.Append(",\"wins\":").Append(Wins);
            sb.Append(",\"medianSeconds\":").Append(Number(MedianSeconds));
            sb.Append(",\"medianPeakFill\":").Append(Number(MedianPeakFill));
            sb.Append(",\"difficulty\":").Append(Number(Difficulty));
            sb.Append(",\"strength\":").Append(Number(Strength));
            sb.Append('}');
            return sb.ToString();
        }
    }

    private static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The rows in the order of the states (scene list, lap) and of the profiles.</summary>
    public static List<Row> Summarise(IReadOnlyList<State> states, IReadOnlyList<Outcome> outcomes)
    {
        var rows = new List<Row>();
        foreach (var state in states)
        {
            foreach (var profile in ProfilesFor(state))
            {
                var mine = outcomes.Where(o => o.Scene == state.Scene && o.Lap == state.Lap && o.Profile == profile).ToList();
                rows.Add(new Row
                {
                    Scene = state.Scene,
                    Profile = profile,
                    Lap = state.Lap,
                    Runs = mine.Count,
                    Wins = mine.Count(o => o.Result == "won"),
                    MedianSeconds = Median(mine.Select(o => o.Seconds)),
                    MedianPeakFill = Median(mine.Select(o => (double)o.PeakFill)),
                    Difficulty = mine.Count > 0 ? mine[0].Difficulty : 1,
                    Strength = state.Strength,
                });
            }
        }
        return rows;
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
            return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The readable table: a line per scene and lap, each profile's wins and median seconds.</summary>
    public static string Table(IReadOnlyList<State> states, IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        var profiles = PlayerProfiles.Names.Concat(PlayerProfiles.LessonChecks).ToArray();
        sb.Append("| scene | lap | ship | planets ×");
        foreach (var p in profiles)
            sb.Append(" | ").Append(p);
        sb.AppendLine(" |");
        sb.Append("|---|---|---|---");
        foreach (var _ in profiles)
            sb.Append("|---");
        sb.AppendLine("|");
        foreach (var state in states)
        {
            var mine = rows.Where(r => r.Scene == state.Scene && r.Lap == state.Lap).ToList();
            string name = state.Scene[(state.Scene.LastIndexOf('/') + 1)..];
            sb.Append("| ").Append(name).Append(" | ").Append(state.Lap);
            sb.Append(" | ").Append(ShipText(state));
            sb.Append(" | ").Append(mine.Count > 0 ? mine[0].Difficulty.ToString("0.00", CultureInfo.InvariantCulture) : "");
            foreach (var p in profiles)
            {
                var row = mine.FirstOrDefault(r => r.Profile == p);
                sb.Append(" | ");
                if (row is null)
                    continue;
                sb.Append((100 * row.WinRate).ToString("0", CultureInfo.InvariantCulture)).Append("% ");
                sb.Append(row.MedianSeconds.ToString("0", CultureInfo.InvariantCulture)).Append(" s");
            }
            sb.AppendLine(" |");
        }
        return sb.ToString();
    }

    private static string ShipText(State s)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{s.Damage}×{s.FireRate:0.#}/s");
        if (s.Rockets.Count > 0)
            sb.Append(", rockets ").Append(string.Join("+", s.Rockets));
        sb.Append(CultureInfo.InvariantCulture, $", ×{s.Strength:0.0}");
        return sb.ToString();
    }

    // Job and state files between the host and its worker processes.
    private static readonly JsonSerializerOptions FileJson = new() { IncludeFields = true };

    public static void WriteStates(string path, IReadOnlyList<State> states) =>
        File.WriteAllText(path, JsonSerializer.Serialize(states, FileJson));

    public static List<State> ReadStates(string path) =>
        JsonSerializer.Deserialize<List<State>>(File.ReadAllText(path), FileJson) ?? new List<State>();

    public static string ToLine(Job job) => JsonSerializer.Serialize(job, FileJson);
    public static Job JobFromLine(string line) => JsonSerializer.Deserialize<Job>(line, FileJson)!;
    public static string ToLine(Outcome outcome) => JsonSerializer.Serialize(outcome, FileJson);
    public static Outcome OutcomeFromLine(string line) => JsonSerializer.Deserialize<Outcome>(line, FileJson)!;
}
