using System.Text.Json;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>A level played in the window is recorded, and the recording proves itself headless and plays back in the window.</summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests
{
    // The first tutorial: its start screen pressed (which starts play), the fold-out menu
    // opened and closed by presses between frames (which pause the level), the ship firing throughout.
    [WindowFact]
    public void A_short_scripted_play_in_the_window_replays_headless_with_every_hash_equal()
    {
        using var data = new TempFolder();
        using (var play = DesktopProcess.Start(new[]
        {
            "--data-dir", data.Path, "--seed", "3", "--frames", "1200",
            "--press", "Start Button@20,Menu/Menu Button/Icon@400,Menu/Menu Button/Icon@520",
        }))
        {
            Assert.Equal(0, play.WaitForExit(TimeSpan.FromSeconds(120)));
            Assert.DoesNotContain("--press:", play.Stdout + play.Stderr);
        }
        string file = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "replays"), "recent-*.ofr"));
        Assert.Contains("-Tutorial1-", file);

        using var check = DesktopProcess.Start(new[] { "--headless", "--replay", file }, needsDisplay: false);
        int code = check.WaitForExit(TimeSpan.FromSeconds(60));
        var line = JsonDocument.Parse(check.Stdout.Trim()).RootElement;
        Assert.True(code == 0, check.Describe());
        Assert.True(line.GetProperty("matched").GetBoolean());
        Assert.Equal(line.GetProperty("recordedFrames").GetInt32(), line.GetProperty("frames").GetInt32());
        Assert.True(line.GetProperty("hashes").GetInt32() >= 15, check.Stdout);

        // Watched in the window to its end: no hash differs there either.
        using var watch = DesktopProcess.Start(new[] { "--replay", file, "--frames", "1300" });
        Assert.Equal(0, watch.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.DoesNotContain("differs", watch.Stdout + watch.Stderr);
    }
}
