using System.Text.Json;
using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>Whole-game headless runs of the executable; no display needed.</summary>
public class HeadlessCommandTests
{
    private static readonly string Taps = string.Join(",", Enumerable.Range(1, 160).Select(i => (i * 0.25).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    // A scripted run answers the start screen, the offer and the end screen as the profiles do, so
    // it goes on to the next scene instead of waiting at the first for ever.
    [Fact]
    public void A_scripted_run_goes_on_from_scene_to_scene()
    {
        using var data = new TempFolder();
        using var p = DesktopProcess.Start(
            new[] { "--headless", "--taps", Taps, "--hold", "0-0.5", "--scenes", "2", "--seed", "1", "--data-dir", data.Path },
            needsDisplay: false);

        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(120)));
        var lines = p.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        var scenes = lines.Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Equal(new[] { "Scenes/Tutorial/Tutorial1", "Scenes/Tutorial/Tutorial2" }, scenes.Select(s => s.GetProperty("scene").GetString()));
        // The second tutorial is won only by crossing: a tap every quarter second crosses at every bridge end.
        Assert.All(scenes, s => Assert.Equal("won", s.GetProperty("outcome").GetString()));
    }
}
