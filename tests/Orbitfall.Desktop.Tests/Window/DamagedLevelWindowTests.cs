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

    // The reason is on screen too: a black window with the reason only on standard error reads as a hang.
    [WindowFact]
    public void The_reason_is_shown_on_screen_before_the_window_closes()
    {
        using var build = new TempFolder();
        using var data = new TempFolder();
        string dll = BuildCopy.Make(build, ("levels/tutorial1.json", "{ \"player\": "));
        string png = data.File("refused.png");
        using var p = DesktopProcess.Start(new[] { "--data-dir", data.Path, "--frames", "30", "--screenshot", png }, dll: dll);

        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        var image = PngImage.Load(png);
        // The title in white and the reason in a warm light colour, in the middle of the screen.
        int title = image.Count(40, 310, 500, 350, c => c.R > 200 && c.G > 200 && c.B > 200);
        int reason = image.Count(40, 380, 500, 600, c => c.R > 180 && c.G > 150 && c.B < 190 && c.R > c.B + 30);
        Assert.True(title > 200 && reason > 200, $"no refusal on screen (title {title}, reason {reason} pixels)\n{p.Describe()}");
    }
}
