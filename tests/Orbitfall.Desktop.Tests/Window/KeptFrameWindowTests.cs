namespace Orbitfall.Desktop.Tests.Window;

/// <summary>A screen that holds play and does not change is neither drawn nor presented again: the window keeps showing it.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeptFrameWindowTests
{
    // The first tutorial's start screen holds play from the first frame; a level file plays on.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_frames_that_change_are_presented(bool startScreen)
    {
        using var folder = new TempFolder();
        var args = new List<string> { "--frames", "900", "--stats", "--warmup", "300", "--data-dir", folder.File("data") };
        if (!startScreen)
        {
            string level = folder.File("open.json");
            File.WriteAllText(level, BuildCopy.OpenLevel);
            args.AddRange(new[] { "--level", level });
        }
        using var process = DesktopProcess.Start(args);
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(90)));
        string stats = process.Stdout.Split('\n').Single(l => l.StartsWith("stats:", StringComparison.Ordinal));
        int frames = Field(stats, "frames"), presented = Field(stats, "presented_frames");

        Assert.Equal(600, frames);
        // Uncapped, a kept frame is still redrawn four times a second: a few dozen at most.
        if (startScreen)
            Assert.True(presented < frames / 4, stats);
        else
            Assert.Equal(frames, presented);
    }

    private static int Field(string stats, string name) =>
        int.Parse(stats.Split(' ').Single(w => w.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
}
