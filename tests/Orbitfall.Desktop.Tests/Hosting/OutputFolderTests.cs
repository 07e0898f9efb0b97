using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>A file the run is to write into a folder that is not there is refused before the run, and no folder is made.</summary>
public class OutputFolderTests
{
    [Theory]
    [InlineData("--screenshot", "shot.png", "--frames 3")]
    [InlineData("--out", "table.md", "--balance")]
    public void A_missing_folder_is_refused_in_one_line_and_not_made(string flag, string file, string others)
    {
        using var folder = new TempFolder();
        string missing = folder.File("missing");
        string target = Path.Combine(missing, "deeper", file);
        var args = others.Split(' ').Concat(new[] { flag, target, "--data-dir", folder.File("data") });
        using var p = DesktopProcess.Start(args, needsDisplay: false);

        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Orbitfall: {flag}: the folder '", line);
        Assert.EndsWith("does not exist (--help lists the flags)", line);
        Assert.False(Directory.Exists(missing));
    }
}
