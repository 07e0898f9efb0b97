namespace Orbitfall.Desktop.Tests.Window;

/// <summary>The analytics file of a whole run of the window holds the game's two events and nothing else.</summary>
[Collection(WindowCollection.Name)]
public sealed class AnalyticsFileWindowTests
{
    [WindowFact]
    public void A_run_of_the_window_records_only_level_events_and_logs_its_start_and_quit()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        using var process = DesktopProcess.Start(new[] { "--frames", "20", "--seed", "7", "--data-dir", data });
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(90)));

        string[] lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.NotEmpty(lines);
        Assert.All(lines, line => Assert.Matches("^\\{\"event\":\"level_(start|finish)\",", line));
        Assert.Contains("info: app: started", process.Stderr);
        Assert.Contains("info: app: quit", process.Stderr);
    }
}
