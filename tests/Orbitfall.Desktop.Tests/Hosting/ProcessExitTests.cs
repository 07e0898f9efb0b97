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
    public void ABadCommandLine_ExitsWithTwo_AndOneLineNamingTheFlag(string line, string message)
    {
        using var p = DesktopProcess.Start(line.Split(' '), needsDisplay: false);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string[] lines = p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(message, lines[0]);
        Assert.Contains("--help", lines[1]);
        Assert.Equal("", p.Stdout);
    }
}
