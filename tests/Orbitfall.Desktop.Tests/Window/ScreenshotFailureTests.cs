namespace Orbitfall.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class ScreenshotFailureTests
{
    [WindowFact]
    public void AScreenshotThatCannotBeWritten_FailsTheRunWithOneLine()
    {
        using var folder = new TempFolder();
        // A folder where the file should be: its folder is there, the file cannot be made.
        string shot = folder.File("shot.png");
        Directory.CreateDirectory(shot);
        using var process = DesktopProcess.Start(new[]
        {
            "--frames", "3", "--screenshot", shot, "--data-dir", folder.File("data"),
        });
        Assert.Equal(1, process.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Single(process.Stderr.Split('\n'), l => l.StartsWith("error: screenshot: could not write", StringComparison.Ordinal));
    }
}
