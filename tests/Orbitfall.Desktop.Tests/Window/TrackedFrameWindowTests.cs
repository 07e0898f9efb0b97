using System.Globalization;
using System.Text;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// A play frame puts back from the kept backdrop-and-lines layer only the tiles the frame before drew
/// over: the picture must be the one a frame drawn whole gives, pixel for pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TrackedFrameWindowTests
{
    // 540x960 draws in place into the window's back buffer; 360x640 into the kept view target, scaled.
    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("360x640")]
    public void Tracked_frames_match_frames_drawn_whole(string window)
    {
        var (tracked, trackedStats) = Shot(window, whole: false);
        var (whole, wholeStats) = Shot(window, whole: true);

        Assert.True(Field(trackedStats, "partial_frames") > 100, trackedStats);
        Assert.Equal(0, Field(wholeStats, "partial_frames"));
        Assert.Equal((whole.Width, whole.Height), (tracked.Width, tracked.Height));
        int differing = 0;
        string first = "";
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                if (whole[x, y] == tracked[x, y])
                    continue;
                if (differing++ == 0)
                    first = $"({x}, {y}): whole {whole[x, y]}, tracked {tracked[x, y]}";
            }
        Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
    }

    // A campaign level in play with two rockets and coins: bullets, hits, numbers and the shop.
    private static (PngImage Image, string Stats) Shot(string window, bool whole)
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{\"coin\":300},\"floats\":{}}");
        string record = "{\"uiLevelIndex\":5,\"currentLevelIndex\":1,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[1,1]}";
        File.WriteAllText(Path.Combine(data, "data.ksv"), Convert.ToBase64String(Encoding.UTF8.GetBytes(record)));
        string png = folder.File("shot.png");
        var environment = new Dictionary<string, string?> { ["ORBITFALL_WHOLE_FRAMES"] = whole ? "1" : null };
        using var process = DesktopProcess.Start(new[] { "--window", window, "--frames", "600", "--stats", "--screenshot", png,
            "--data-dir", data, "--seed", "3", "--press", "Ready Button@30" }, environment: environment);
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(90)));
        Screenshots.AssertX11(process);
        string stats = process.Stdout.Split('\n').Single(l => l.StartsWith("stats:", StringComparison.Ordinal));
        return (PngImage.Load(png), stats);
    }

    private static int Field(string stats, string name) =>
        int.Parse(stats.Split(' ').Single(w => w.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
}
