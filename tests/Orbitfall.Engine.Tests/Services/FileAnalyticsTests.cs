using System.Text.Json;
using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.Services;

public class FileAnalyticsTests
{
    private sealed class FixedTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; }
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Report_AppendsOneJsonLinePerEvent_InUtc()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "logs", "analytics.jsonl");
        var time = new FixedTime { Now = new DateTimeOffset(2025, 3, 9, 23, 30, 5, 123, TimeSpan.FromHours(2)) };
        var log = new MemoryLog();

        new FileAnalytics(path, log, time).Report("level_start");
        time.Now = time.Now.AddSeconds(61);
        new FileAnalytics(path, log, time).Report("level_finish"); // a later run appends, never truncates

        string text = File.ReadAllText(path);
        Assert.Equal(
            "{\"event\":\"level_start\",\"time\":\"2025-03-09T21:30:05.123Z\"}\n" +
            "{\"event\":\"level_finish\",\"time\":\"2025-03-09T21:31:06.123Z\"}\n",
            text);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Report_EscapesNames_SoEveryLineStaysValidJson()
    {
        using var temp = new TempFolder();
        string path = temp.File("analytics.jsonl");

        new FileAnalytics(path, new MemoryLog()).Report("odd \"name\"\nwith newline");

        string line = Assert.Single(File.ReadAllLines(path));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("odd \"name\"\nwith newline", doc.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void FailingWrites_AreLoggedOnce_AndNeverThrow()
    {
        using var temp = new TempFolder();
        string blocker = temp.File("blocker");
        File.WriteAllText(blocker, "x");
        var log = new MemoryLog();
        var analytics = new FileAnalytics(Path.Combine(blocker, "analytics.jsonl"), log);

        analytics.Report("level_start");
        analytics.Report("level_finish");
        analytics.Report("level_start");

        var entry = Assert.Single(log.Entries);
        Assert.Contains("level_start", entry.Message);
    }
}
