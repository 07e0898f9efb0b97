using System.Globalization;
using System.Text;

namespace GameCore.LevelGen;

/// <summary>Generates candidates for a seed until one passes its proof; reports how many it tried.</summary>
public static class ProvenLevels
{
    /// <summary>Candidates tried for one seed before giving up.</summary>
    public const int MaxAttempts = 60;

    public sealed class Proven
    {
        public LevelGenerator.Level Level = new();
        public LevelProof.Verdict Verdict = new();

        /// <summary>Candidates generated and proved, this one included.</summary>
        public int Tried;

        /// <summary>Proof runs played over all the candidates.</summary>
        public int Runs;
    }

    /// <summary>The first candidate of this seed that passes; throws when none of <see cref="MaxAttempts"/> does.</summary>
    public static Proven Find(int seed, float difficulty, ProofPool pool, Action<LevelGenerator.Level, LevelProof.Verdict>? refused = null)
    {
        int runs = 0;
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var level = LevelGenerator.Generate(seed, difficulty, attempt);
            var verdict = LevelProof.Prove(level.Json, LevelGenerator.FileName(level), level.Difficulty, pool);
            runs += verdict.Runs;
            if (verdict.Passed)
                return new Proven { Level = level, Verdict = verdict, Tried = attempt + 1, Runs = runs };
            refused?.Invoke(level, verdict);
        }
        throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
            $"no candidate of seed {seed} at difficulty {difficulty:0.00} passed its proof in {MaxAttempts} tries"));
    }

    /// <summary>The header of the proof table, in Markdown, as the balance report writes its rows.</summary>
    public static string TableHeader() =>
        "| file | name | difficulty | spokes | tried | idle | blind (worst) | good | good median | sloppy (band) |\n" +
        "|---|---|---|---|---|---|---|---|---|---|\n";

    public static string Row(Proven p)
    {
        var v = p.Verdict;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"| {LevelGenerator.FileName(p.Level)} | {p.Level.Name} | {p.Level.Difficulty:0.00} | {p.Level.Planets.Count - 2}+1 | {p.Tried} ");
        sb.Append(inv, $"| {Percent(v.IdleWins, v.IdleRuns)} | {Percent(v.BlindWins, v.BlindRuns)}{(v.WorstBlind.Length > 0 ? " (" + v.WorstBlind + ")" : "")} ");
        sb.Append(inv, $"| {Percent(v.GoodWins, v.GoodRuns)} | {v.GoodMedian:0} s ");
        sb.Append(inv, $"| {Percent(v.SloppyWins, v.SloppyRuns)} ({v.BandLow * 100:0}–{v.BandHigh * 100:0} %) |\n");
        return sb.ToString();
    }

    private static string Percent(int wins, int runs) =>
        runs == 0 ? "-" : (100.0 * wins / runs).ToString("0", CultureInfo.InvariantCulture) + "%";
}
