using System.Diagnostics;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>Every value the command line accepts runs; a display without OpenGL says so in one line.</summary>
[Collection(WindowCollection.Name)]
public class StartUpWindowTests
{
    // The ends of the accepted ranges; --fps 1 once passed the check and crashed at the first frame.
    [WindowTheory]
    [InlineData("--fps 1")]
    [InlineData("--fps 1000")]
    [InlineData("--fps 0")]
    [InlineData("--window 64x64")]
    public void AcceptedValues_Run(string flags)
    {
        using var folder = new TempFolder();
        var args = new List<string> { "--frames", "2", "--demo", "--data-dir", folder.File("data") };
        args.AddRange(flags.Split(' '));
        using var p = DesktopProcess.Start(args);
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)) == 0, p.Describe());
        Screenshots.AssertX11(p);
    }

    // A driver that fails its first GLX request once ended the start in Xlib's dump of the request,
    // after the driver's own lines, with exit code 1.
    [WindowFact]
    public void ABrokenOpenGLDriver_ExitsWithThree_AndOnlyOneLineOfAdvice()
    {
        using var folder = new TempFolder();
        using var p = DesktopProcess.Start(new[] { "--frames", "5", "--data-dir", folder.File("data") },
            environment: new Dictionary<string, string?> { ["GALLIUM_DRIVER"] = "bogus", ["LIBGL_DRIVERS_PATH"] = "/nonexistent", ["LIBGL_DEBUG"] = null });
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)) == 3, p.Describe());
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Orbitfall: no OpenGL: ", line);
        Assert.Contains("install an OpenGL driver", line);
        Assert.Equal("", p.Stdout);
    }

    [WindowFact]
    public void ADisplayWithoutOpenGL_ExitsWithThree_AndOneLineOfAdvice()
    {
        using var folder = new TempFolder();
        var info = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(DesktopProcess.DesktopDll)!,
        };
        // The game's own exit code goes to a file: xvfb-run answers with its own when cleaning up
        // its temporary folder goes wrong, which happens now and then when the game exits this fast.
        string exitFile = folder.File("exit");
        foreach (var a in new[] { "-a", "-s", "-screen 0 640x480x24 -extension GLX", "env", "ALSOFT_DRIVERS=null", "sh", "-c", "dotnet \"$0\" --frames 5 --data-dir \"$1\"; echo $? > \"$2\"", DesktopProcess.DesktopDll, folder.File("data"), exitFile })
            info.ArgumentList.Add(a);
        info.Environment.Remove("SDL_VIDEODRIVER");
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "no exit within 90 s");
        string[] lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string exit = File.Exists(exitFile) ? File.ReadAllText(exitFile).Trim() : $"none (xvfb-run exit {p.ExitCode})";
        Assert.True(exit == "3", $"exit {exit}\n{stdout.Result}\n{stderr.Result}");
        string line = Assert.Single(lines, l => l.StartsWith("Orbitfall:", StringComparison.Ordinal));
        Assert.StartsWith("Orbitfall: no OpenGL: ", line);
        Assert.Contains("install an OpenGL driver", line);
        Assert.DoesNotContain("   at ", stderr.Result);
    }
}
