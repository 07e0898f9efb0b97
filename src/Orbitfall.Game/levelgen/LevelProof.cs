using System.Globalization;
using GameCore.Headless;

namespace GameCore.LevelGen;

/// <summary>
/// The proof a generated level must pass before it is shown: the headless profiles play it, and
/// it is kept only if doing nothing and pressing blind lose, the good player wins nearly always in
/// 30–60 s, and the sloppy player wins about as often as the target difficulty asks.
/// </summary>
public static class LevelProof
{
    public const int GoodSeeds = 10;
    public const int SloppySeeds = 10;
    public const int BlindSeeds = 2;
    public const double MinGoodShare = 0.9;
    public const double MinGoodMedian = 30;
    public const double MaxGoodMedian = 60;

    /// <summary>One proof run's outcome.</summary>
    public readonly record struct Run(string Profile, int Seed, bool Won, double Seconds);

    /// <summary>What the runs showed, and the first rule broken (empty when the level passed).</summary>
    public sealed class Verdict
    {
        public float Difficulty;
        public int IdleWins, IdleRuns;
        public int BlindWins, BlindRuns;
        public string WorstBlind = "";
        public int GoodWins, GoodRuns;
        public double GoodMedian;
        public int SloppyWins, SloppyRuns;
        public double BandLow, BandHigh;
        public string Refusal = "";

        /// <summary>Runs played: fewer than all when the first phase already refused the level.</summary>
        public int Runs;

        public bool Passed => Refusal.Length == 0;
    }

    /// <summary>The share of seeds the sloppy player should win at this difficulty: 75–100 % at 0, 30–60 % at 1.</summary>
    public static (double Low, double High) SloppyBand(float difficulty)
    {
        double d = Math.Clamp(difficulty, 0f, 1f);
        return (Math.Round(0.75 - 0.45 * d, 2), Math.Round(1.0 - 0.4 * d, 2));
    }

    /// <summary>The runs of the first phase: the ones that refuse most levels, played before the sloppy ones.</summary>
    public static List<(string Profile, int Seed)> FirstPhase()
    {
        var jobs = new List<(string, int)> { ("idle", 1) };
        foreach (string blind in PlayerProfiles.Blind)
        {
            for (int s = 1; s <= BlindSeeds; s++)
                jobs.Add((blind, s));
        }
        for (int s = 1; s <= GoodSeeds; s++)
            jobs.Add(("good", s));
        return jobs;
    }

    public static List<(string Profile, int Seed)> SecondPhase()
    {
        var jobs = new List<(string, int)>();
        for (int s = 1; s <= SloppySeeds; s++)
            jobs.Add(("sloppy", s));
        return jobs;
    }

    /// <summary>
    /// Plays the level's proof on the pool; the sloppy runs only when the first phase passed. A level
    /// the reader refuses throws <see cref="InvalidOperationException"/> with the reader's line.
    /// </summary>
    public static Verdict Prove(string json, string name, float difficulty, ProofPool pool)
    {
        var runs = Play(json, name, FirstPhase(), pool);
        var verdict = Judge(difficulty, runs, sloppyPlayed: false);
        if (!verdict.Passed)
            return verdict;
        runs.AddRange(Play(json, name, SecondPhase(), pool));
        return Judge(difficulty, runs, sloppyPlayed: true);
    }

    private static List<Run> Play(string json, string name, List<(string Profile, int Seed)> jobs, ProofPool pool)
    {
        var lines = pool.Run(json, name, jobs);
        var runs = new List<Run>(jobs.Count);
        for (int i = 0; i < jobs.Count; i++)
        {
            if (lines[i].StartsWith(ProofWorker.Refused, StringComparison.Ordinal))
                throw new InvalidOperationException(lines[i][ProofWorker.Refused.Length..]);
            int space = lines[i].IndexOf(' ', StringComparison.Ordinal);
            double seconds = double.Parse(lines[i].AsSpan(space + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            runs.Add(new Run(jobs[i].Profile, jobs[i].Seed, lines[i].StartsWith("won ", StringComparison.Ordinal), seconds));
        }
        return runs;
    }

    /// <summary>
    /// The verdict of these runs. The rules are checked in the order of the list that refuses most
    /// candidates soonest: idle, the blind profiles, the good player's wins and length, then (when
    /// played) the sloppy player's band.
    /// </summary>
    public static Verdict Judge(float difficulty, IReadOnlyList<Run> runs, bool sloppyPlayed)
    {
        var v = new Verdict { Difficulty = difficulty, Runs = runs.Count };
        (v.BandLow, v.BandHigh) = SloppyBand(difficulty);
        var goodSeconds = new List<double>();
        int worst = 0;
        foreach (string blind in PlayerProfiles.Blind)
        {
            int wins = runs.Count(r => r.Profile == blind && r.Won);
            if (wins > worst)
            {
                worst = wins;
                v.WorstBlind = blind;
            }
        }
        foreach (var r in runs)
        {
            switch (r.Profile)
            {
                case "idle":
                    v.IdleRuns++;
                    v.IdleWins += r.Won ? 1 : 0;
                    break;
                case "good":
                    v.GoodRuns++;
                    v.GoodWins += r.Won ? 1 : 0;
                    goodSeconds.Add(r.Seconds);
                    break;
                case "sloppy":
                    v.SloppyRuns++;
                    v.SloppyWins += r.Won ? 1 : 0;
                    break;
                default:
                    if (Array.IndexOf(PlayerProfiles.Blind, r.Profile) >= 0)
                    {
                        v.BlindRuns++;
                        v.BlindWins += r.Won ? 1 : 0;
                    }
                    break;
            }
        }
        v.GoodMedian = Median(goodSeconds);
        double sloppyShare = v.SloppyRuns == 0 ? 0 : v.SloppyWins / (double)v.SloppyRuns;
        if (v.IdleRuns == 0 || v.IdleWins > 0)
            v.Refusal = v.IdleRuns == 0 ? "idle not played" : "idle wins";
        else if (v.BlindRuns == 0 || v.BlindWins > 0)
            v.Refusal = v.BlindRuns == 0 ? "blind profiles not played" : v.WorstBlind + " wins";
        else if (v.GoodRuns == 0 || v.GoodWins < MinGoodShare * v.GoodRuns)
            v.Refusal = string.Create(CultureInfo.InvariantCulture, $"good wins {v.GoodWins} of {v.GoodRuns}");
        else if (v.GoodMedian < MinGoodMedian || v.GoodMedian > MaxGoodMedian)
            v.Refusal = string.Create(CultureInfo.InvariantCulture, $"good's median {v.GoodMedian:0} s");
        else if (sloppyPlayed && (v.SloppyRuns == 0 || sloppyShare < v.BandLow - 1e-9 || sloppyShare > v.BandHigh + 1e-9))
            v.Refusal = string.Create(CultureInfo.InvariantCulture, $"sloppy wins {v.SloppyWins} of {v.SloppyRuns}");
        return v;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
