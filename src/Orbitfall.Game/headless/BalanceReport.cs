/*
 * Turns the outcomes of headless balance runs into rows, text tables and pass-or-fail targets.
 * Summarise comes first: it groups the outcomes by state and profile and reduces each group to a
 * Row, which can write itself as one JSON line. Tables then matches those rows back to the same
 * states, prints them as Markdown, and ends with what Targets makes of the rows alone. The order
 * of the rows carries meaning, because Targets takes the order in which scenes first appear as the
 * order of the levels in a lap. Nothing is kept between calls; all data passes through the
 * arguments.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace GameCore.Headless;

/// <summary>
/// What the balance report makes of its outcomes: a row per state and profile (as JSON lines and
/// as tables), and the targets the levels are tuned to, each with the figure it reached.
/// </summary>
public static class BalanceReport
{
    /// <summary>One line of the report: a scene from one state, as one profile played it.</summary>
    public sealed class Row
    {
        /// <summary>
        /// Kind, Ship, Scene and Lap together tie a row to its state; see Same.
        /// </summary>
        public string Kind = Balance.Campaign;
        public string Ship = "";
        public string Scene = "";
        public string Profile = "";
        public int Lap;
        public bool Tutorial;
        public int Runs;
        public int Wins;

        /// <summary>Runs that ended neither won nor lost: out of time, or stalled.</summary>
        public int Unended;
        /// <summary>
        /// Taken over all the runs of the row, lost and unended ones included, not just the wins.
        /// </summary>
        public double MedianSeconds;
        public double LongestSeconds;
        public double MedianPeakFill;
        public double Difficulty;
        public double Strength;

        /// <summary>Runs won with no planet past the close-call line (the second star).</summary>
        public int ClearWins;

        /// <summary>Runs won within the scene's par (the third star); the par is in <see cref="Par"/>.</summary>
        public int ParWins;

        /// <summary>The par the row's runs were judged by; 0 for none.</summary>
        public double Par;

        /// <summary>
        /// The cast comes before the division, so 3 wins in 4 runs give 0.75 and not the integer 0.
        /// </summary>
        public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;

        /// <summary>
        /// The divisor is all runs, not wins. As clear and par wins are counted among won runs
        /// only, their shares cannot exceed WinRate.
        /// </summary>
        public double Share(int count) => Runs == 0 ? 0 : (double)count / Runs;

        /// <summary>
        /// Builds the object by hand on a single line. Only Scene goes through the serializer,
        /// which adds its quotes and escapes; Profile, Kind and Ship are written as they are, so
        /// their names must need no escaping.
        /// </summary>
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
            sb.Append(",\"kind\":\"").Append(Kind).Append('"');
            sb.Append(",\"ship\":\"").Append(Ship).Append('"');
            sb.Append(",\"longestSeconds\":").Append(Number(LongestSeconds));
            sb.Append(",\"unended\":").Append(Unended);
            sb.Append(",\"stars\":{\"win\":").Append(Number(WinRate));
            sb.Append(",\"clear\":").Append(Number(Share(ClearWins)));
            sb.Append(",\"par\":").Append(Number(Share(ParWins)));
            // The brace closes the stars object first. The "par" inside it is a share of runs,
            // while this one is the par itself in seconds.
            sb.Append("},\"par\":").Append(Number(Par));
            sb.Append('}');
            return sb.ToString();
        }
    }

    /// <summary>
    /// At most three decimals and a point in every culture, as JSON requires: 0.12345 becomes 0.123
    /// and 12.0 becomes 12.
    /// </summary>
    private static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The rows in the order of the states and of each state's profiles; states no job played are
    /// left out. A run's par star is judged by <paramref name="pars"/> where it gives the scene one
    /// (the pars being written), else by the level file's.
    /// </summary>
    public static List<Row> Summarise(IReadOnlyList<Balance.State> states, IReadOnlyList<Balance.Outcome> outcomes,
        IReadOnlyDictionary<string, float>? pars = null)
    {
        // Grouping keeps the outcomes in their given order, and the lookup by key lets the loop
        // below follow the order of the states instead.
        var byState = outcomes.GroupBy(o => o.State).ToDictionary(g => g.Key, g => g.ToList());
        var rows = new List<Row>();
        foreach (var state in states)
        {
            if (!byState.TryGetValue(state.Key, out var played))
                continue;
            // The state's own profile list decides which rows exist and in what order; an outcome
            // with a profile outside that list reaches no row.
            foreach (var profile in Balance.ProfilesFor(state))
            {
                var mine = played.Where(o => o.Profile == profile).ToList();
                // A profile without runs gets no row. The check must stay ahead of the row, since
                // Max and mine[0] both throw on an empty list.
                if (mine.Count == 0)
                    continue;
                // Any result other than "won" or "lost" counts as unended, so the losses are Runs
                // less Wins less Unended. Difficulty is read from the first run and stands for the
                // whole group. Par comes from the same call that judges the par wins, so the par
                // shown is the one used.
                rows.Add(new Row
                {
                    Kind = state.Kind,
                    Ship = state.Ship,
                    Scene = state.Scene,
                    Profile = profile,
                    Lap = state.Lap,
                    Tutorial = state.Tutorial,
                    Runs = mine.Count,
                    Wins = mine.Count(o => o.Result == "won"),
                    Unended = mine.Count(o => o.Result is not "won" and not "lost"),
                    MedianSeconds = Balance.Median(mine.Select(o => o.Seconds)),
                    LongestSeconds = mine.Max(o => o.Seconds),
                    MedianPeakFill = Balance.Median(mine.Select(o => (double)o.PeakFill)),
                    Difficulty = mine[0].Difficulty,
                    Strength = state.Strength,
                    ClearWins = mine.Count(o => o.Result == "won" && o.KeptClear),
                    ParWins = mine.Count(o => o.Result == "won" && GameCore.Records.LevelStars.BeatPar(o.Seconds, Balance.ParOf(state, pars))),
                    Par = Balance.ParOf(state, pars),
                });
            }
        }
        return rows;
    }

    /// <summary>The three tables (the recorded campaign, the strength sweep, the later laps) and the targets.</summary>
    public static string Tables(IReadOnlyList<Balance.State> states, IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        // These are the columns of the campaign table, left to right. A profile that a state was
        // not played with leaves its cell empty.
        var campaign = PlayerProfiles.Names
            .Concat(PlayerProfiles.QuitShares.Select(PlayerProfiles.QuitName))
            .Concat(PlayerProfiles.Blind)
            .Concat(PlayerProfiles.LessonChecks)
            .ToArray();
        sb.AppendLine("### The campaign as the good player makes it");
        sb.AppendLine();
        Table(sb, states.Where(s => s.Kind == Balance.Campaign), rows, campaign, withLap: true);
        sb.AppendLine();
        sb.AppendLine("### The strength sweep (first lap, hand-made ships)");
        sb.AppendLine();
        Table(sb, states.Where(s => s.Kind == Balance.SweepKind), rows, Balance.SweepProfiles, withLap: false);
        sb.AppendLine();
        sb.AppendLine("### Later laps (the strongest ship)");
        sb.AppendLine();
        // The extra column shows the good player's longest single run, the figure that the 120 s
        // target for later laps is judged by.
        Table(sb, states.Where(s => s.Kind == Balance.LapKind), rows, Balance.LapProfiles, withLap: true, longest: "good");
        sb.AppendLine();
        sb.AppendLine("### Stars (share of runs given each: win, close call avoided, par)");
        sb.AppendLine();
        StarTable(sb, states.Where(s => s.Kind != Balance.LapKind), rows, StarProfiles);
        sb.AppendLine();
        sb.AppendLine("### Targets");
        sb.AppendLine();
        sb.AppendLine("| target | reached | met |");
        sb.AppendLine("|---|---|---|");
        // The targets are worked out from the rows alone, so leaving states out of the tables does
        // not change them.
        foreach (var t in Targets(rows))
            sb.Append("| ").Append(t.Text).Append(" | ").Append(t.Reached).Append(" | ").Append(t.Met ? "yes" : "NO").AppendLine(" |");
        return sb.ToString();
    }

    /// <summary>
    /// Appends one Markdown table. The header, the separator and each body line repeat the same
    /// conditions for the optional columns and must change together: with a lap, two profiles and a
    /// longest column, each has 4 + 2 + 1 = 7 cells.
    /// </summary>
    private static void Table(StringBuilder sb, IEnumerable<Balance.State> states, IReadOnlyList<Row> rows, IReadOnlyList<string> profiles,
        bool withLap, string? longest = null)
    {
        // States without a row are dropped here, which is why mine[0] below can be read without a
        // check.
        var shown = states.Where(s => rows.Any(r => Same(r, s))).ToList();
        sb.Append("| scene").Append(withLap ? " | lap" : "").Append(" | ship | planets ×");
        foreach (var p in profiles)
            sb.Append(" | ").Append(p);
        if (longest is not null)
            sb.Append(" | ").Append(longest).Append(" longest");
        sb.AppendLine(" |");
        sb.Append("|---").Append(withLap ? "|---" : "").Append("|---|---");
        foreach (var _ in profiles)
            sb.Append("|---");
        if (longest is not null)
            sb.Append("|---");
        sb.AppendLine("|");
        foreach (var state in shown)
        {
            var mine = rows.Where(r => Same(r, state)).ToList();
            sb.Append("| ").Append(Balance.ShortName(state.Scene));
            if (withLap)
                sb.Append(" | ").Append(state.Lap);
            sb.Append(" | ").Append(ShipText(state));
            sb.Append(" | ").Append(mine[0].Difficulty.ToString("0.00", CultureInfo.InvariantCulture));
            foreach (var p in profiles)
            {
                var row = mine.FirstOrDefault(r => r.Profile == p);
                sb.Append(" | ");
                // The separator is already written at this point, so skipping the figures leaves
                // an empty cell and later columns stay in place.
                if (row is null)
                    continue;
                // A rate of 0.9 with a median of 42.3 s reads "90% 42 s".
                sb.Append(Percent(row.WinRate)).Append("% ");
                sb.Append(row.MedianSeconds.ToString("0", CultureInfo.InvariantCulture)).Append(" s");
            }
            if (longest is not null)
            {
                var row = mine.FirstOrDefault(r => r.Profile == longest);
                sb.Append(" | ").Append(row is null ? "" : row.LongestSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
            }
            sb.AppendLine(" |");
        }
    }

    /// <summary>The profiles the stars table shows.</summary>
    public static readonly string[] StarProfiles = { "good", "sloppy", "auto" };

    private static void StarTable(StringBuilder sb, IEnumerable<Balance.State> states, IReadOnlyList<Row> rows, IReadOnlyList<string> profiles)
    {
        // Narrower than in the main tables: a state needs a row from one of the listed profiles,
        // or it would be a line of empty cells.
        var shown = states.Where(s => rows.Any(r => Same(r, s) && profiles.Contains(r.Profile))).ToList();
        sb.Append("| scene | lap | ship | par");
        foreach (var p in profiles)
            sb.Append(" | ").Append(p);
        sb.AppendLine(" |");
        sb.Append("|---|---|---|---");
        foreach (var _ in profiles)
            sb.Append("|---");
        sb.AppendLine("|");
        foreach (var state in shown)
        {
            var mine = rows.Where(r => Same(r, state)).ToList();
            sb.Append("| ").Append(Balance.ShortName(state.Scene)).Append(" | ").Append(state.Lap);
            sb.Append(" | ").Append(state.Ship.Length > 0 ? state.Ship : "campaign");
            // Any of the state's rows will do, because the par is worked out from the state and
            // not from the profile.
            double par = mine[0].Par;
            sb.Append(" | ").Append(par > 0 ? par.ToString("0.#", CultureInfo.InvariantCulture) + " s" : "none");
            foreach (var p in profiles)
            {
                var row = mine.FirstOrDefault(r => r.Profile == p);
                sb.Append(" | ");
                // With 20 runs, 18 won, 9 of them clear and 12 within par, the cell reads "90 / 45
                // / 60".
                if (row is not null)
                    sb.Append(Percent(row.WinRate)).Append(" / ").Append(Percent(row.Share(row.ClearWins))).Append(" / ").Append(Percent(row.Share(row.ParWins)));
            }
            sb.AppendLine(" |");
        }
    }

    /// <summary>
    /// The join between rows and states. Two states alike in all four fields would have their rows
    /// mixed, so a new way for states to differ has to be added here and to Row.
    /// </summary>
    private static bool Same(Row r, Balance.State s) => r.Kind == s.Kind && r.Scene == s.Scene && r.Lap == s.Lap && r.Ship == s.Ship;

    /// <summary>
    /// A whole number without the sign. Targets compare the unrounded rate, so 0.946 is printed as
    /// 95 and still misses a limit of 0.95.
    /// </summary>
    private static string Percent(double rate) => (100 * rate).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The ship's name comes first only where the state has one. Damage 2 at a fire rate of 3.5
    /// gives "2×3.5/s", followed by any rockets joined with plus signs and then the strength.
    /// </summary>
    private static string ShipText(Balance.State s)
    {
        var sb = new StringBuilder();
        if (s.Ship.Length > 0)
            sb.Append(s.Ship).Append(": ");
        sb.Append(CultureInfo.InvariantCulture, $"{s.Damage}×{s.FireRate:0.#}/s");
        if (s.Rockets.Count > 0)
            sb.Append(", rockets ").Append(string.Join("+", s.Rockets));
        sb.Append(", ").Append(BalanceShips.StrengthText(s.Strength));
        return sb.ToString();
    }

    /// <summary>One target of the tuning and what the report reached.</summary>
    public sealed record Target(string Text, string Reached, bool Met);

    /// <summary>
    /// The targets: no input and blind input lose, the good player wins in 30–60 s, a good player
    /// who stops deciding loses, and the careless player's rate falls along the lap without a cliff;
    /// later laps stay winnable and no longer. Each over the rows the report has.
    /// </summary>
    public static List<Target> Targets(IReadOnlyList<Row> rows)
    {
        // Most targets are added only when the rows they need are there, so a report on part of
        // the states gives a shorter list rather than failed targets.
        var targets = new List<Target>();
        // Tutorials are left out of whatever is judged on levels. The targets that cover tutorials
        // too read from rows directly.
        var levels = rows.Where(r => !r.Tutorial).ToList();
        string firstTutorial = rows.FirstOrDefault(r => r.Tutorial)?.Scene ?? "";

        // A level that neither side can end is a fault of the level, whoever plays it.
        int unended = rows.Sum(r => r.Unended);
        // MaxBy gives null when no row has an unended run, and the text below uses that to tell
        // the two cases apart.
        var stuck = rows.Where(r => r.Unended > 0).MaxBy(r => r.Unended);
        targets.Add(new("every run ends, won or lost: no level that neither side can end",
            stuck is null ? "every run ended" : $"{unended} runs did not end (most: {Where(stuck)} {stuck.Profile}, {stuck.Unended} of {stuck.Runs})",
            unended == 0));

        // No input, or a hold and nothing else, never wins after the first tutorial.
        var passive = rows.Where(r => r.Profile is "idle" or "hold" && r.Scene != firstTutorial).ToList();
        if (passive.Count > 0)
        {
            // Judged on the count of wins and not on the printed percentage, since 1 win in 300
            // would print as 0. If the row with the highest rate has no wins, no other passive row
            // has any.
            var worst = passive.MaxBy(r => r.WinRate)!;
            targets.Add(new("idle and hold lose every scene after the first tutorial, every strength and lap",
                $"worst {Percent(worst.WinRate)}% ({Where(worst)} {worst.Profile})", worst.Wins == 0));
        }

        // Each kind is judged by itself, so a weak result in one is not hidden by the others. A
        // kind without rows for the good player adds no targets.
        foreach (var kind in new[] { Balance.Campaign, Balance.SweepKind, Balance.LapKind })
        {
            var good = rows.Where(r => r.Kind == kind && r.Profile == "good").ToList();
            if (good.Count == 0)
                continue;
            // Checking the lowest rate is enough to cover every scene. Tutorials count here, but
            // not in the length target below.
            var least = good.MinBy(r => r.WinRate)!;
            targets.Add(new($"good wins ≥ 95 % of every scene ({kind})", $"least {Percent(least.WinRate)}% ({Where(least)})", least.WinRate >= 0.95));
            var goodLevels = good.Where(r => !r.Tutorial).ToList();
            if (goodLevels.Count > 0)
            {
                // The shortest and the longest median bound all the others, so testing these two
                // ends tests each level. Both limits are inclusive: exactly 30 s or 60 s passes.
                var shortest = goodLevels.MinBy(r => r.MedianSeconds)!;
                var longest = goodLevels.MaxBy(r => r.MedianSeconds)!;
                targets.Add(new($"good's median level length 30–60 s ({kind})",
                    $"{shortest.MedianSeconds:0} s ({Where(shortest)}) to {longest.MedianSeconds:0} s ({Where(longest)})",
                    shortest.MedianSeconds >= 30 && longest.MedianSeconds <= 60));
            }
        }

        // The targets in this loop look at the campaign's levels one lap at a time, from the
        // lowest lap up.
        foreach (int lap in levels.Where(r => r.Kind == Balance.Campaign).Select(r => r.Lap).Distinct().Order())
        {
            var lapRows = levels.Where(r => r.Kind == Balance.Campaign && r.Lap == lap).ToList();
            // Distinct yields scenes in the order they first appear, which Summarise takes from
            // the states. First level, last level and second half below all depend on that order;
            // sorting the rows beforehand would change what is judged.
            var scenes = lapRows.Select(r => r.Scene).Distinct().ToList();
            // NaN marks a scene the profile has no row for, which keeps it apart from a true win
            // rate of 0. Callers either filter it out or count on comparisons with NaN being
            // false.
            double Rate(string scene, string profile) => lapRows.FirstOrDefault(r => r.Scene == scene && r.Profile == profile)?.WinRate ?? double.NaN;

            var quits50 = scenes.Select(s => Rate(s, PlayerProfiles.QuitName(50))).Where(double.IsFinite).ToList();
            // Both parts must hold: rates of 0.1, 0.1 and 0.4 average 0.2 and pass, while 0, 0 and
            // 0.45 average 0.15 and fail on the single level.
            if (quits50.Count > 0)
            {
                targets.Add(new($"lap {lap}: good-quits-50 wins ≤ 20 % on average, no level over 40 %",
                    $"mean {Percent(quits50.Average())}%, most {Percent(quits50.Max())}%", quits50.Average() <= 0.2 && quits50.Max() <= 0.4));
            }
            // A scene lacking either profile gives NaN and is not counted. With good at 0.95 and
            // the quitter at 0.6, the gap of 0.35 counts.
            int apart = scenes.Count(s => Rate(s, "good") - Rate(s, PlayerProfiles.QuitName(75)) >= 0.3);
            // A lap with fewer than 8 levels needs the gap on all of them: with 5 levels, apart
            // has to be 5.
            targets.Add(new($"lap {lap}: good-quits-75 ≥ 30 points under good on ≥ 8 of {scenes.Count} levels", $"{apart} levels", apart >= Math.Min(8, scenes.Count)));

            var blindMeans = new List<double>();
            // The fallback of 0 is there because Average throws on an empty sequence.
            double goodMean = scenes.Select(s => Rate(s, "good")).Where(double.IsFinite).DefaultIfEmpty(0).Average();
            foreach (var blind in PlayerProfiles.Blind)
            {
                var rates = scenes.Select(s => Rate(s, blind)).ToList();
                // One missing level drops the whole profile for this lap, as a single NaN would
                // turn the mean into NaN.
                if (rates.Any(r => !double.IsFinite(r)))
                    continue;
                // The integer division puts the middle level of an odd count in the second half:
                // of 7 levels, 3 are skipped and 4 judged. A lap here has at least one level, so
                // Max has something to work on.
                var late = rates.Skip(scenes.Count / 2).ToList();
                targets.Add(new($"lap {lap}: {blind} ≤ 30 % on each level of the lap's second half; mean ≥ 40 points under good",
                    $"most {Percent(late.Max())}%, mean {Percent(rates.Average())}% vs good {Percent(goodMean)}%",
                    late.Max() <= 0.3 && goodMean - rates.Average() >= 0.4));
            }
            // One mean per level across the blind profiles, filled only when each of them has each
            // level. Otherwise the list stays empty and its target below is left out.
            if (scenes.All(s => PlayerProfiles.Blind.All(b => double.IsFinite(Rate(s, b)))))
                blindMeans = scenes.Select(s => PlayerProfiles.Blind.Average(b => Rate(s, b))).ToList();

            // This stays in level order without filtering, since the first and last entries and
            // the falls between neighbours are what is judged. A missing level drops the target.
            var sloppy = scenes.Select(s => Rate(s, "sloppy")).ToList();
            if (sloppy.Count > 0 && sloppy.All(double.IsFinite))
            {
                double drop = Drop(sloppy);
                targets.Add(new($"lap {lap}: sloppy ≥ 90 % on the first level, 40–70 % on the last, no drop over 25 points",
                    $"{Percent(sloppy[0])}% first, {Percent(sloppy[^1])}% last, largest drop {Percent(drop)}",
                    sloppy[0] >= 0.9 && sloppy[^1] >= 0.4 && sloppy[^1] <= 0.7 && drop <= 0.25));
            }
            if (blindMeans.Count > 0)
            {
                targets.Add(new($"lap {lap}: the blind profiles' mean falls with no drop over 25 points",
                    $"{Percent(blindMeans[0])}% first, {Percent(blindMeans[^1])}% last, largest drop {Percent(Drop(blindMeans))}",
                    Drop(blindMeans) <= 0.25));
            }
        }

        // The close-call star: about half the good player's runs of the campaign's levels, few of the sloppy one's.
        var campaignLevels = levels.Where(r => r.Kind == Balance.Campaign).ToList();
        // Pools the runs of all levels before dividing, so a level with more runs weighs more than
        // it would in a mean of rates. NaN means the profile has no runs.
        double ClearShare(string profile)
        {
            var mine = campaignLevels.Where(r => r.Profile == profile).ToList();
            int runs = mine.Sum(r => r.Runs);
            return runs == 0 ? double.NaN : (double)mine.Sum(r => r.ClearWins) / runs;
        }
        double goodClear = ClearShare("good"), sloppyClear = ClearShare("sloppy");
        // The two profiles form one target, so it is left out unless both have runs.
        if (double.IsFinite(goodClear) && double.IsFinite(sloppyClear))
        {
            targets.Add(new("close-call star: good gets it on 35–65 % of its level runs, sloppy on ≤ 20 % (campaign)",
                $"good {Percent(goodClear)}%, sloppy {Percent(sloppyClear)}%", goodClear >= 0.35 && goodClear <= 0.65 && sloppyClear <= 0.2));
        }

        // The par star at every strength: the par is taken with a new ship and the planets follow the
        // ship. Levels only: a tutorial is met once, by a new ship.
        foreach (var ship in rows.Where(r => r.Kind == Balance.SweepKind).Select(r => r.Ship).Distinct())
        {
            // Scenes without a par are left out, so they count neither as runs nor as par wins.
            var mine = rows.Where(r => r.Kind == Balance.SweepKind && r.Ship == ship && r.Profile == "good" && r.Par > 0 && !r.Tutorial).ToList();
            int runs = mine.Sum(r => r.Runs);
            // This also covers the case of no matching rows, where MinBy and MaxBy below would
            // give null.
            if (runs == 0)
                continue;
            double share = (double)mine.Sum(r => r.ParWins) / runs;
            // The two extremes only inform the text. The target is met or missed on the share
            // pooled over all the ship's scenes.
            var least = mine.MinBy(r => r.Share(r.ParWins))!;
            var most = mine.MaxBy(r => r.Share(r.ParWins))!;
            targets.Add(new($"sweep {ship}: good beats par on 35–65 % of its level runs",
                $"{Percent(share)}% (scenes from {Percent(least.Share(least.ParWins))}% {Balance.ShortName(least.Scene)} to {Percent(most.Share(most.ParWins))}% {Balance.ShortName(most.Scene)})",
                share >= 0.35 && share <= 0.65));
        }

        var mash = rows.Where(r => r.Kind == Balance.SweepKind && r.Profile == "mash" && !r.Tutorial).ToList();
        // Each scene is listed once however many ships flew it, so its index is its place in the
        // lap and not its place among the rows.
        var sweepScenes = mash.Select(r => r.Scene).Distinct().ToList();
        // The same split as for the blind profiles: of 10 scenes, indexes 5 to 9 are late, for
        // every ship.
        var lateMash = mash.Where(r => sweepScenes.IndexOf(r.Scene) >= sweepScenes.Count / 2).ToList();
        if (lateMash.Count > 0)
        {
            // The highest rate over all late scenes and ships decides, so one strength that can be
            // won by mashing is enough to miss the target.
            var worst = lateMash.MaxBy(r => r.WinRate)!;
            targets.Add(new("sweep: mash ≤ 30 % on each level of the lap's second half, every strength", $"worst {Percent(worst.WinRate)}% ({Where(worst)})", worst.WinRate <= 0.3));
        }

        var laps = levels.Where(r => r.Kind == Balance.LapKind).ToList();
        if (laps.Count > 0)
        {
            var good = laps.Where(r => r.Profile == "good").ToList();
            // Each row holds the longest of its own runs, so the largest of these is the longest
            // single run of all later laps.
            var longest = good.MaxBy(r => r.LongestSeconds)!;
            targets.Add(new("later laps: no good run over 120 s", $"longest {longest.LongestSeconds:0} s ({Where(longest)})", longest.LongestSeconds <= 120));
            // The baseline is the mean over the levels of the campaign's second lap, not of the
            // later-lap rows. It is NaN when that lap was not played.
            double lap2 = levels.Where(r => r.Kind == Balance.Campaign && r.Lap == 2 && r.Profile == "sloppy").Select(r => r.WinRate).DefaultIfEmpty(double.NaN).Average();
            foreach (int lap in laps.Select(r => r.Lap).Distinct().Order())
            {
                double rate = laps.Where(r => r.Lap == lap && r.Profile == "sloppy").Average(r => r.WinRate);
                // For ordinary numbers this is a strict less-than, so an equal rate misses. The
                // negated form differs only when lap2 is NaN: the comparison is then false and the
                // target counts as met.
                targets.Add(new($"lap {lap}: sloppy wins less than on lap 2", $"{Percent(rate)}% vs {Percent(lap2)}%", !(rate >= lap2)));
            }
        }
        return targets;
    }

    /// <summary>The largest fall from one level to the next.</summary>
    private static double Drop(List<double> rates)
    {
        // Only neighbours are compared, and starting from 0 means rises never count. For 0.95,
        // 0.8, 0.85, 0.5 the result is 0.35; a steady 0.9, 0.7, 0.5 gives 0.2 and not the total of
        // 0.4; a single level gives 0.
        double drop = 0;
        for (int i = 1; i < rates.Count; i++)
            drop = Math.Max(drop, rates[i - 1] - rates[i]);
        return drop;
    }

    /// <summary>
    /// Names a row in a target's text. Sweep rows are told apart by their ship and the others by
    /// their lap, so only that part follows the scene's short name.
    /// </summary>
    private static string Where(Row r) =>
        Balance.ShortName(r.Scene) + (r.Kind == Balance.SweepKind ? " " + r.Ship : " lap " + r.Lap.ToString(CultureInfo.InvariantCulture));
}
