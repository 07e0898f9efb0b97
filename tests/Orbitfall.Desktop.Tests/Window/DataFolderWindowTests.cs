namespace Orbitfall.Desktop.Tests.Window;

/// <summary>What a run of the window leaves in, and takes from, its data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderWindowTests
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

    // Lone surrogate escapes in a key, a float's text and a top-level key once stopped the window
    // at every start. Now the game starts, the entries that read are kept, and each bad one is named.
    [WindowFact]
    public void A_preference_file_with_lone_surrogates_keeps_its_good_entries_and_the_game_starts()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, "preferences.json");
        File.WriteAllText(prefs, "{\"\\ud800\":1,\"ints\":{\"coin\":4321,\"\\udc00\":2},\"floats\":{\"VolumeKEY\":\"\\ud800\",\"MusicVolume\":0.5}}");

        using var process = DesktopProcess.Start(new[] { "--frames", "20", "--seed", "7", "--data-dir", data });
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(90)));

        Assert.Equal(2, process.Stderr.Split('\n').Count(l => l.StartsWith("warning: '" + prefs + "'", StringComparison.Ordinal)));
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains(".corrupt-"));
        string written = File.ReadAllText(prefs);
        Assert.Contains("\"coin\":4321", written);
        Assert.Contains("\"MusicVolume\":0.5", written);
        Assert.DoesNotContain("error:", process.Stderr);
    }
}
