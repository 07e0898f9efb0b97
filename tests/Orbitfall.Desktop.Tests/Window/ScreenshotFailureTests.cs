namespace Orbitfall.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class ScreenshotFailureTests
{
    [WindowFact]
    public void AScreenshotThatCannotBeWritten_FailsTheRunWithOneLine()
    {
        using var folder = new TempFolder();
        // A file where the folder should be: the screenshot's folder cannot be made.
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "");
        using var process = DesktopProcess.Start(new[]
        {
            "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", folder.File("data"),
        });
        Assert.Equal(1, process.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Single(process.Stderr.Split('\n'), l => l.StartsWith("error: screenshot: could not write", StringComparison.Ordinal));
    }
}
