using System.Globalization;
using System.Text;
using System.Text.Json;
using GameCore.Clicker;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Tuning;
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
        /// <summary>"campaign" (recorded), "sweep" (a hand-made ship) or "lap" (a later lap, hand-made).</summary>
        public string Kind = Campaign;

        /// <summary>The hand-made ship's name in the report ("x8", "max"); empty for a recorded state.</summary>
        public string Ship = "";

        public string Scene = "";
        public int Lap = 1;
        public bool Tutorial;
        public int LevelNumber;

        /// <summary>The par the scene's level file gives; 0 for none.</summary>
        public float Par;
        public byte[]? Save;
        public byte[]? Preferences;

        // What the ship had, for the report.
        public int Damage;
        public float FireRate;
        public float BoostedSpeed;
        public List<int> Rockets = new();
        public int Coins;
        public float Strength = 1f;

        public string Key => Kind + ":" + Scene + "#" + Lap.ToString(CultureInfo.InvariantCulture) + (Ship.Length > 0 ? "@" + Ship : "");
    }

    public const string Campaign = "campaign";
    public const string SweepKind = "sweep";
    public const string LapKind = "lap";

    /// <summary>The later laps the report plays with the strongest ship.</summary>
    public static readonly int[] LaterLaps = { 3, 10, 30 };

    /// <summary>The profiles of the strength sweep.</summary>
    public static readonly string[] SweepProfiles = { "idle", "good", "mash", "hold" };

    /// <summary>The profiles of the later laps.</summary>
    public static readonly string[] LapProfiles = { "idle", "good", "sloppy" };

    /// <summary>One scene played from one state by one profile with one seed.</summary>
    public sealed class Job
    {
        public string State = "";
        public string Scene = "";
        public int Lap = 1;
        public string Profile = "";
        public int Seed = 1;

        /// <summary>For a quitter: seconds into the scene after which it stops deciding.</summary>
        public double QuitAfter = double.PositiveInfinity;
    }

    public sealed class Outcome
    {
        public string State = "";
        public string Scene = "";
        public int Lap = 1;
        public string Profile = "";
        public int Seed;
        public string Result = "timeout";
        public double Seconds;
        public float PeakFill;
        public float Difficulty = 1f;
        public int Stars;

        /// <summary>The win earned the close-call star.</summary>
        public bool KeptClear;
    }

    /// <summary>
    /// Plays the campaign as the good player from a new save in <paramref name="folder"/> (emptied
    /// first) through <see cref="Laps"/> laps, keeping the state going into each scene the first
    /// time it comes up on each lap. Each state is handed to <paramref name="recorded"/> as soon as it
    /// is kept, so its runs can start while the recording goes on.
    /// </summary>
    public static List<State> Record(string contentRoot, string folder, int seed, ILog log, Action<State>? recorded = null)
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
            {
                states.Add(state);
                recorded?.Invoke(state);
            }
            return true;
        }

        // A campaign is a world of its own, so it starts from the services' first state.
        var run = HeadlessCampaign.Run(new HeadlessCampaign.Options
        {
            ContentRoot = contentRoot,
            DataFolder = folder,
            Seed = seed,
            Player = "good",
            MaxSeconds = (tutorials + Laps * levels) * 2 * SceneSeconds,
            SceneStarting = SceneStarting,
            WriteFilesAtEnd = false,
        }, TextWriter.Null, log);
        // A report on the scenes before a stall would look complete and be wrong.
        if (run.Stalled)
            throw new InvalidOperationException($"the recording stalled in {run.Scenes[^1].Scene}");
        return states;
    }

    private static State Capture(string scene, int lap, bool tutorial, string folder)
    {
        // The recording's world: the campaign is played on this thread and asks here between scenes.
        var world = World.Current;
        var state = new State
        {
            Scene = scene,
            Lap = lap,
            Tutorial = tutorial,
            LevelNumber = LevelManager.UILevelIndex,
            // As the files would hold them: the recording keeps them in memory.
            Save = SaveManager.HeldFile() ?? ReadOrNull(Path.Combine(folder, SaveManager.FileName)),
            Preferences = world?.Preferences?.HeldFile() ?? ReadOrNull(Path.Combine(folder, HeadlessCampaign.PreferencesFileName)),
            Par = world?.FindObjectOfType<LevelInfo>()?.Level?.Par ?? 0f,
        };
        ref var data = ref SaveManager.SavedData;
        state.Damage = data.playerData.damage;
        state.FireRate = data.playerData.fireRate;
        state.BoostedSpeed = data.playerData.boostedSpeed;
        state.Rockets = data.childRockets is null ? new List<int>() : new List<int>(data.childRockets);
        state.Strength = LevelDifficulty.Strength(data.playerData, data.childRockets);
        state.Coins = world?.Preferences?.GetInt(CoinManager.CoinKey) ?? 0;
        return state;
    }

    private static byte[]? ReadOrNull(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>
    /// The states the report plays beyond the recorded ones: each scene's first-lap state with every
    /// ship of the sweep, and each level on the later laps with the strongest ship.
    /// </summary>
    public static List<State> HandMade(IReadOnlyList<State> recorded, int levelsPerLap)
    {
        var made = new List<State>();
        var firstLap = recorded.Where(s => s.Kind == Campaign && s.Lap == 1).ToList();
        foreach (var state in firstLap)
        {
            foreach (var ship in BalanceShips.Sweep)
                made.Add(BalanceShips.Make(state, ship, 1, levelsPerLap, SweepKind));
        }
        foreach (int lap in LaterLaps)
        {
            foreach (var state in firstLap.Where(s => !s.Tutorial))
                made.Add(BalanceShips.Make(state, BalanceShips.Strongest, lap, levelsPerLap, LapKind));
        }
        return made;
    }

    /// <summary>
    /// The report's first pass: each state × each of its profiles but the quitters × each seed,
    /// for the scenes named in <paramref name="only"/> (all when it is empty).
    /// </summary>
    public static List<Job> Jobs(IReadOnlyList<State> states, int seeds, IReadOnlyCollection<string>? only = null)
    {
        var jobs = new List<Job>();
        foreach (var state in Selected(states, only))
        {
            foreach (var profile in ProfilesFor(state))
            {
                if (profile.StartsWith(PlayerProfiles.QuitPrefix, StringComparison.Ordinal))
                    continue;
                for (int seed = 1; seed <= seeds; seed++)
                    jobs.Add(new Job { State = state.Key, Scene = state.Scene, Lap = state.Lap, Profile = profile, Seed = seed });
            }
        }
        return jobs;
    }

    /// <summary>
    /// The second pass: the quitters, each stopping at its share of the good player's median length
    /// on that state in the first pass.
    /// </summary>
    public static List<Job> QuitJobs(IReadOnlyList<State> states, IReadOnlyList<Outcome> firstPass, int seeds, IReadOnlyCollection<string>? only = null)
    {
        var jobs = new List<Job>();
        foreach (var state in Selected(states, only))
        {
            if (!ProfilesFor(state).Any(p => p.StartsWith(PlayerProfiles.QuitPrefix, StringComparison.Ordinal)))
                continue;
            double median = Median(firstPass.Where(o => o.State == state.Key && o.Profile == "good").Select(o => o.Seconds));
            foreach (int share in PlayerProfiles.QuitShares)
            {
                for (int seed = 1; seed <= seeds; seed++)
                {
                    jobs.Add(new Job
                    {
                        State = state.Key,
                        Scene = state.Scene,
                        Lap = state.Lap,
                        Profile = PlayerProfiles.QuitName(share),
                        Seed = seed,
                        QuitAfter = median * share / 100.0,
                    });
                }
            }
        }
        return jobs;
    }

    private static IEnumerable<State> Selected(IReadOnlyList<State> states, IReadOnlyCollection<string>? only) =>
        only is null || only.Count == 0 ? states : states.Where(s => only.Contains(ShortName(s.Scene)));

    /// <summary>The scene's last path word: "Level05".</summary>
    public static string ShortName(string scene) => scene[(scene.LastIndexOf('/') + 1)..];

    /// <summary>Who plays a state: everyone on the recorded campaign (and the lesson checks on a tutorial), fewer on the hand-made ones.</summary>
    public static IEnumerable<string> ProfilesFor(State state) => state.Kind switch
    {
        SweepKind => SweepProfiles,
        LapKind => LapProfiles,
        _ => CampaignProfiles(state.Tutorial),
    };

    private static IEnumerable<string> CampaignProfiles(bool tutorial)
    {
        var all = PlayerProfiles.Names.Concat(PlayerProfiles.QuitShares.Select(PlayerProfiles.QuitName)).Concat(PlayerProfiles.Blind);
        return tutorial ? all.Concat(PlayerProfiles.LessonChecks) : all;
    }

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

        try
        {
            var result = HeadlessCampaign.Run(new HeadlessCampaign.Options
            {
                ContentRoot = contentRoot,
                DataFolder = folder,
                Seed = job.Seed,
                Player = job.Profile,
                QuitAfter = job.QuitAfter,
                MaxScenes = 1,
                MaxSeconds = SceneSeconds,
                WriteFilesAtEnd = false,
            }, TextWriter.Null, log);
            var outcome = new Outcome { State = job.State, Scene = job.Scene, Lap = job.Lap, Profile = job.Profile, Seed = job.Seed };
            if (result.Scenes.Count > 0)
            {
                var scene = result.Scenes[0];
                if (scene.Scene != job.Scene)
                    throw new InvalidOperationException($"the state of {job.Scene} started {scene.Scene}");
                outcome.Result = scene.Outcome;
                outcome.Seconds = scene.Seconds;
                outcome.PeakFill = scene.PeakFill;
                outcome.Difficulty = scene.Difficulty;
                outcome.Stars = scene.Stars;
                outcome.KeptClear = scene.KeptClear;
            }
            return outcome;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The share of the good player's wins at the reference strength that a par lets through.</summary>
    public const double ParShare = 0.4;

    /// <summary>
    /// Each scene's par, from the good player's wins with the reference ship (a new one: the
    /// strength the difficulty rule scales from, so the par holds at every strength): the time
    /// <see cref="ParShare"/> of them came in within, rounded up to a tenth of a second. A scene the
    /// good player never won there gets none.
    /// </summary>
    public static Dictionary<string, float> Pars(IReadOnlyList<State> states, IReadOnlyList<Outcome> outcomes)
    {
        var pars = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var state in states.Where(s => s.Kind == SweepKind && s.Ship == BalanceShips.Reference.Label))
        {
            var wins = outcomes.Where(o => o.State == state.Key && o.Profile == "good" && o.Result == "won").Select(o => o.Seconds).ToList();
            if (wins.Count == 0)
                continue;
            double par = Math.Ceiling(Percentile(wins, ParShare) * 10) / 10;
            pars[state.Scene] = (float)Math.Clamp(par, LevelFileReader.MinPar, LevelFileReader.MaxPar);
        }
        return pars;
    }

    /// <summary>The nearest-rank percentile: the smallest value with at least <paramref name="share"/> of them at or under it.</summary>
    public static double Percentile(IEnumerable<double> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
            return 0;
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// The par each state's scene is judged by: <paramref name="pars"/> where it gives one, else its
    /// file's, lengthened for the state's ship as the game does.
    /// </summary>
    public static float ParOf(State state, IReadOnlyDictionary<string, float>? pars) =>
        (pars is not null && pars.TryGetValue(state.Scene, out float par) ? par : state.Par) * LevelDifficulty.ParFactor(state.Strength);

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
            return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    // Job and state files between the host and its worker processes.
    private static readonly JsonSerializerOptions FileJson = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static void WriteStates(string path, IReadOnlyList<State> states) =>
        File.WriteAllText(path, JsonSerializer.Serialize(states, FileJson));

    public static List<State> ReadStates(string path) =>
        JsonSerializer.Deserialize<List<State>>(File.ReadAllText(path), FileJson) ?? new List<State>();

    public static string ToLine(State state) => JsonSerializer.Serialize(state, FileJson);
    public static State? StateFromLine(string line) => JsonSerializer.Deserialize<State>(line, FileJson);
    public static string ToLine(Job job) => JsonSerializer.Serialize(job, FileJson);
    public static Job JobFromLine(string line) => JsonSerializer.Deserialize<Job>(line, FileJson)!;
    public static string ToLine(Outcome outcome) => JsonSerializer.Serialize(outcome, FileJson);
    public static Outcome OutcomeFromLine(string line) => JsonSerializer.Deserialize<Outcome>(line, FileJson)!;
}
