using System.Text.Json;
using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>Whole-game headless runs of the executable; no display needed.</summary>
public class HeadlessCommandTests
{
    // No player presses the start screen's button and the limits are far off: the run still ends,
    // soon, and its line says why.
    [Fact]
    public void A_run_that_cannot_go_on_ends_as_stalled_long_before_its_limits()
    {
        using var data = new TempFolder();
        using var p = DesktopProcess.Start(
            new[] { "--headless", "--scenes", "200", "--max-seconds", "1000000", "--seed", "1", "--data-dir", data.Path },
            needsDisplay: false);

        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(120)));
        string line = Assert.Single(p.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("stalled", doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal("Scenes/Tutorial/Tutorial1", doc.RootElement.GetProperty("scene").GetString());
        Assert.Contains("stalled", p.Stderr);
    }
}
