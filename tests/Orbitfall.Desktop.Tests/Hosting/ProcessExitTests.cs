using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>What the executable says and returns before it opens a window; no display needed.</summary>
public class ProcessExitTests
{
    [Fact]
    public void Help_PrintsUsageAndSucceeds()
    {
        using var p = DesktopProcess.Start(new[] { "--help" }, needsDisplay: false);
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.StartsWith("Usage: Orbitfall.Desktop", p.Stdout);
        Assert.Contains("--screenshot FILE", p.Stdout);
        Assert.Equal("", p.Stderr);
    }

    [Theory]
    [InlineData("--fps fast", "Orbitfall: --fps: expected a whole number")]
    [InlineData("--nope", "Orbitfall: unknown flag '--nope'")]
    [InlineData("--data-dir --headless", "Orbitfall: --data-dir: needs a value")]
    [InlineData("--fps --data-dir x", "Orbitfall: --fps: needs a value")]
    [InlineData("--headless --hold NaN-1", "Orbitfall: --hold:")]
    public void ABadCommandLine_ExitsWithTwo_AndOneLineNamingTheFlag(string line, string message)
    {
        using var data = new TempFolder();
        using var p = DesktopProcess.Start(line.Split(' '), needsDisplay: false, environment: new Dictionary<string, string?> { ["ORBITFALL_DATA_DIR"] = data.Path });
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string[] lines = p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith(message, lines[0]);
        Assert.Contains("--help", lines[0]);
        Assert.Equal("", p.Stdout);
        // Nothing was made of a value that was a flag: no folder called "--headless".
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(DesktopProcess.DesktopDll)!, "--headless")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnusableDataFolder_ExitsWithTwo_OnOneShortLine(bool tooLong)
    {
        using var data = new TempFolder();
        string file = Path.Combine(data.Path, "a-file");
        File.WriteAllText(file, "not a folder");
        // The command line refuses a name no file system takes; the environment's folder is only tried.
        using var p = tooLong
            ? DesktopProcess.Start(new[] { "--headless" }, needsDisplay: false,
                environment: new Dictionary<string, string?> { ["ORBITFALL_DATA_DIR"] = Path.Combine(data.Path, new string('d', 5000)) })
            : DesktopProcess.Start(new[] { "--headless", "--data-dir", file }, needsDisplay: false);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Orbitfall: cannot use the data folder", line);
        Assert.InRange(line.Length, 40, 300);
    }

    // A level file with a text that cannot be decoded is refused like any bad file, in the window and headless alike.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelFileWithALoneSurrogate_IsRefusedOnOneLine_WithTwo(bool headless)
    {
        using var data = new TempFolder();
        string level = Path.Combine(data.Path, "odd.json");
        File.WriteAllText(level, """{ "name": "\ud800", "player": { "position": [0, -6] }, "planets": [ { "position": [0, 0], "orbit": { "radius": 6 } } ] }""");
        var args = new List<string> { "--level", level, "--data-dir", data.Path };
        if (headless)
            args.Add("--headless");
        using var p = DesktopProcess.Start(args, needsDisplay: false, environment: new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("odd.json: name: ", line);
        Assert.Contains("surrogate", line);
    }

    // Without a display a window run says what is missing and what to do, instead of running unseen off screen.
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(null, "x11", "could not be opened")]
    [InlineData(":77", null, "display ':77' could not be opened")]
    public void NoDisplay_ExitsWithThree_AndOneLineOfAdvice(string? display, string? driver, string problem)
    {
        using var data = new TempFolder();
        using var p = DesktopProcess.Start(new[] { "--frames", "5", "--data-dir", data.Path }, needsDisplay: false,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["SDL_VIDEODRIVER"] = driver, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Orbitfall: no display: ", line);
        Assert.Contains(problem, line);
        Assert.Contains("--headless", line);
        Assert.Contains("SDL_VIDEODRIVER=offscreen", line);
    }

    [Fact]
    public void OffScreen_RunsWhenAskedForByName()
    {
        using var data = new TempFolder();
        using var p = DesktopProcess.Start(new[] { "--frames", "3", "--data-dir", data.Path }, needsDisplay: false,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["SDL_VIDEODRIVER"] = "offscreen" });
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Contains("video driver offscreen", p.Stdout + p.Stderr);
    }
}
