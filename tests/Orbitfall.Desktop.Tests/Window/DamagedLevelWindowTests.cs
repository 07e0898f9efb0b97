namespace Orbitfall.Desktop.Tests.Window;

/// <summary>A copy of the build whose first level file is damaged: the game cannot start its first level.</summary>
public class DamagedLevelWindowTests
{
    // The window used to stay black for ever once the load was refused.
    [WindowFact]
    public void The_window_closes_with_one_line_naming_the_file_and_exit_code_2()
    {
        using var build = new TempFolder();
        using var data = new TempFolder();
        string dll = BuildCopy.Make(build, ("levels/tutorial1.json", "{ \"player\": "));
        using var p = DesktopProcess.Start(new[] { "--data-dir", data.Path }, dll: dll);

        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = p.Stderr.Split('\n').Where(l => l.Contains("tutorial1.json", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("error: levels/tutorial1.json: (file): is not valid JSON at line 1, column 13", Assert.Single(lines));
    }
}
