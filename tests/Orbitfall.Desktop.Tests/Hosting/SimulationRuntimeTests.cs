using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>A simulation's runtime tiering: set by the process starting itself again in place, never over the player's own choice.</summary>
public class SimulationRuntimeTests
{
    // What the process runs with, read while it runs: the id the test started is the one that plays.
    [Theory]
    [InlineData(null, "DOTNET_TC_CallCountingDelayMs=0", true)]
    [InlineData("40", "DOTNET_TC_CallCountingDelayMs=40", false)]
    public void A_headless_run_plays_in_the_process_it_started_as_with_the_tiering_set(string? own, string delay, bool threshold)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var data = new TempFolder();
        using var p = DesktopProcess.Start(new[] { "--headless", "--player", "idle", "--scenes", "10000", "--max-seconds", "100000", "--seed", "1", "--data-dir", data.Path },
            needsDisplay: false, environment: new Dictionary<string, string?> { ["DOTNET_TC_CallCountingDelayMs"] = own, ["DOTNET_TC_CallCountThreshold"] = null });
        Assert.True(p.WaitForLine("{", TimeSpan.FromSeconds(60)) is not null, "no scene was played\n" + p.Describe());

        string[] environment = File.ReadAllText($"/proc/{p.Id}/environ").Split('\0');
        Assert.Contains(delay, environment);
        Assert.Equal(threshold, environment.Contains("DOTNET_TC_CallCountThreshold=300"));
    }

    // The output and the exit code are the run's own: a refused level file still says so in one line, with 2.
    [Fact]
    public void A_refused_run_keeps_its_one_line_and_its_exit_code()
    {
        using var data = new TempFolder();
        using var p = DesktopProcess.Start(new[] { "--headless", "--level", data.File("none.json"), "--data-dir", data.Path }, needsDisplay: false);

        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("none.json", line);
        Assert.Equal("", p.Stdout);
    }
}
