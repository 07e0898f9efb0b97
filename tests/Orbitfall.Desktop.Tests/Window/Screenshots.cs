namespace Orbitfall.Desktop.Tests.Window;

/// <summary>Runs the executable for a number of frames and reads back the last one.</summary>
public static class Screenshots
{
    public static PngImage Take(TempFolder folder, int frames, int width, int height, params string[] extra)
    {
        string png = folder.File("shot.png");
        var args = new List<string>
        {
            "--frames", frames.ToString(), "--screenshot", png, "--data-dir", folder.File("data"),
            "--window", $"{width}x{height}", "--seed", "7",
        };
        args.AddRange(extra);
        using var process = DesktopProcess.Start(args);
        int code = process.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}\n{process.Describe()}");
        AssertX11(process);
        Assert.True(File.Exists(png), "no screenshot written\n" + process.Describe());
        var image = PngImage.Load(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    /// <summary>SDL falls back to an off-screen driver without complaint; a window test on it proves nothing.</summary>
    public static void AssertX11(DesktopProcess process)
    {
        // Standard error is read apart from standard output: the line the test waited for may be
        // in before this one, written earlier.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!process.Stderr.Contains("video driver ", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.True(process.Stderr.Contains("video driver x11", StringComparison.Ordinal),
            "SDL did not use its x11 video driver (is DISPLAY a working X server?)\n" + process.Describe());
    }
}
