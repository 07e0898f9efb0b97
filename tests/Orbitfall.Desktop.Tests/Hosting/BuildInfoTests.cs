/*
 * Checks the build stamp at three points: the string split done by BuildInfo.Parse, the line a
 * real child process prints for --version, and the header that FirstLineLog puts ahead of logged
 * messages. The tests share no state. The process test compares the child's output with BuildInfo
 * as loaded in the test's own process, so both have to carry the same stamp.
 */
using System.Text.RegularExpressions;
using Orbitfall.Desktop.Tests.Window;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>The version and build commit: what the build stamps, what --version prints, and the log's first line.</summary>
public class BuildInfoTests
{
    /// <summary>
    /// Each half falls back to "unknown" on its own, so "+abcdef0123" still yields its commit. Only
    /// lowercase hex counts as a commit, and it is cut to 12 digits: the 40-digit row ends at
    /// 0123456789ab, while the 7-digit one stays whole.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+0123456789abcdef0123456789abcdef01234567", "1.0.0", "0123456789ab")]
    [InlineData("2.3.4-beta.1+abcdef1", "2.3.4-beta.1", "abcdef1")]
    [InlineData("1.0.0", "1.0.0", "unknown")] // built outside git
    [InlineData("1.0.0+", "1.0.0", "unknown")]
    [InlineData("1.0.0+not a commit", "1.0.0", "unknown")]
    [InlineData("1.0.0+ABCDEF0123", "1.0.0", "unknown")]
    [InlineData("+abcdef0123", "unknown", "abcdef0123")]
    [InlineData("", "unknown", "unknown")]
    [InlineData(null, "unknown", "unknown")]
    public void TheStamp_SplitsIntoVersionAndShortCommit(string? informational, string version, string commit) =>
        Assert.Equal((version, commit), BuildInfo.Parse(informational));

    [Fact]
    public void Version_PrintsOneLine_WithTheBuildsVersionAndCommit_AndNothingElse()
    {
        using var p = DesktopProcess.Start(new[] { "--version" }, needsDisplay: false);
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        Assert.Matches(new Regex(@"^Orbitfall \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{7,12}|unknown), [\w.-]+, \.NET \d+\.\d+\.\d+\)$"), line);
        // The version is the one the build set, not a copy of it.
        Assert.StartsWith($"Orbitfall {BuildInfo.Version} (commit {BuildInfo.Commit}, ", line);
        Assert.Equal("", p.Stderr);
    }

    [Fact]
    public void TheLogsFirstLine_IsTheVersion_OnceAndBeforeEveryMessage_FromAnyThread()
    {
        var inner = new MemoryLog();
        var log = new FirstLineLog(inner, "Orbitfall 9.9.9");
        Assert.Empty(inner.Entries); // nothing is written until something is logged
        // The 64 calls race to be the first message, through all three level methods, and the
        // header must still be written once: 64 messages plus 1 header make 65 entries.
        Parallel.For(0, 64, i =>
        {
            if (i % 3 == 0)
                log.Warning("w" + i);
            else if (i % 3 == 1)
                log.Error("e" + i);
            else
                log.Info("i" + i);
        });
        Assert.Equal(65, inner.Entries.Count);
        Assert.Equal((LogLevel.Info, "Orbitfall 9.9.9"), inner.Entries[0]);
        Assert.Single(inner.Entries, e => e.Message == "Orbitfall 9.9.9");
    }
}
