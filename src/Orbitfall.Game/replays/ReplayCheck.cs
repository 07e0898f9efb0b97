using System.Text;
using System.Text.Json;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Replays;

/// <summary>
/// The headless check of a replay: plays it as fast as it goes and says in one JSON line how it
/// ended, how many frames it played, whether every state hash matched and the first frame where
/// one did not. With "until mismatch" it stops there and prints the state diff below the line.
/// </summary>
public static class ReplayCheck
{
    public const int ExitMatched = 0;
    public const int ExitMismatch = 1;
    public const int ExitUnreadable = 2;

    /// <summary>Plays <paramref name="file"/> with the levels of <paramref name="contentRoot"/>; returns the exit code.</summary>
    public static int Run(string file, string contentRoot, string game, bool untilMismatch, TextWriter output, TextWriter error, ILog log)
    {
        Replay replay;
        try
        {
            replay = Replay.Read(file);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(RefusalLine(file, e.Message));
            return ExitUnreadable;
        }
        string scratch = Path.Combine(Path.GetTempPath(), $"orbitfall-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string outcome = "";
        Action won = () => outcome = outcome.Length == 0 ? "won" : outcome;
        Action lost = () => outcome = outcome.Length == 0 ? "lost" : outcome;
        GameManager.OnLevelSuccess += won;
        GameManager.OnLevelFail += lost;
        World? world = null;
        try
        {
            world = new World { Log = log, Random = new SeededRandom(1) };
            ReplayPlayer player;
            try
            {
                player = ReplayPlayer.Open(world, replay, contentRoot, scratch, new GameAssets(), log);
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine(RefusalLine(file, e.Message));
                return ExitUnreadable;
            }
            player.PlayToEnd(untilMismatch);
            bool matched = player.AllMatched;
            output.WriteLine(ResultJson(replay, player, outcome.Length == 0 ? (player.IsDone ? replay.Outcome : "stopped") : outcome, game));
            if (untilMismatch && player.FirstMismatchFrame >= 0)
                output.Write(Diff(replay, player));
            output.Flush();
            return matched ? ExitMatched : ExitMismatch;
        }
        finally
        {
            GameManager.OnLevelSuccess -= won;
            GameManager.OnLevelFail -= lost;
            world?.Quit();
            try
            {
                if (Directory.Exists(scratch))
                    Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temporary folder harms nothing.
            }
        }
    }

    /// <summary>Whether two version lines name one build: the version and the commit, whatever the system and the runtime.</summary>
    public static bool SameBuild(string recorded, string running)
    {
        static string Build(string line) => line.IndexOf(',', StringComparison.Ordinal) is int at and > 0 ? line[..at] : line;
        return Build(recorded) == Build(running);
    }

    public static string RefusalLine(string file, string reason) => $"Orbitfall: the replay '{file}' cannot be read: {reason}";

    private static string ResultJson(Replay replay, ReplayPlayer player, string outcome, string game)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("outcome", outcome);
            w.WriteString("recordedOutcome", replay.Outcome);
            w.WriteNumber("frames", player.Frame);
            w.WriteNumber("recordedFrames", replay.Frames);
            w.WriteNumber("hashes", player.Checked);
            w.WriteBoolean("matched", player.AllMatched);
            w.WriteNumber("firstMismatch", player.FirstMismatchFrame);
            if (player.MismatchParts.Count > 0)
            {
                w.WriteStartArray("differs");
                foreach (var part in player.MismatchParts)
                    w.WriteStringValue(part);
                w.WriteEndArray();
            }
            w.WriteString("scene", replay.Scene);
            w.WriteBoolean("sameBuild", SameBuild(replay.Game, game));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The state at the first mismatch against the recording's: line by line where the recording
    /// holds the state (its end), else the replayed values of the parts whose hashes differ.
    /// </summary>
    public static string Diff(Replay replay, ReplayPlayer player)
    {
        var sb = new StringBuilder();
        sb.Append("first mismatch at frame ").Append(player.FirstMismatchFrame).Append(" of ").Append(replay.Frames)
            .Append(" in ").Append(string.Join(", ", player.MismatchParts)).Append('\n');
        string[] replayed = player.MismatchState.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (player.FirstMismatchFrame == replay.Frames && replay.FinalState.Length > 0)
        {
            string[] recorded = replay.FinalState.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var line in LineDiff(recorded, replayed))
                sb.Append(line).Append('\n');
            return sb.ToString();
        }
        sb.Append("the recording holds only hashes here; the replayed values of those parts:\n");
        foreach (var line in replayed)
        {
            int space = line.IndexOf(' ');
            if (space > 0 && player.MismatchParts.Contains(line[..space]))
                sb.Append("  ").Append(line).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>"- recorded" and "+ replayed" for the lines that differ, in order (a plain longest-common-subsequence diff).</summary>
    public static List<string> LineDiff(string[] recorded, string[] replayed)
    {
        int n = recorded.Length, m = replayed.Length;
        var lcs = new int[n + 1, m + 1];
        for (int i = n - 1; i >= 0; i--)
        {
            for (int j = m - 1; j >= 0; j--)
                lcs[i, j] = recorded[i] == replayed[j] ? lcs[i + 1, j + 1] + 1 : Math.Max(lcs[i + 1, j], lcs[i, j + 1]);
        }
        var lines = new List<string>();
        int a = 0, b = 0;
        while (a < n || b < m)
        {
            if (a < n && b < m && recorded[a] == replayed[b])
            {
                a++;
                b++;
            }
            else if (a < n && (b == m || lcs[a + 1, b] >= lcs[a, b + 1]))
            {
                lines.Add("- " + recorded[a++]);
            }
            else
            {
                lines.Add("+ " + replayed[b++]);
            }
        }
        return lines;
    }
}
