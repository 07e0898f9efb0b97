using System.Diagnostics;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>The pointer and keys of the X server, driven through xdotool, as a player's would be.</summary>
public static class Xdo
{
    /// <summary>The window of a game the test now drives: from here on it keeps real time (see <see cref="DesktopProcess"/>).</summary>
    public static string FindWindow(int pid)
    {
        DesktopProcess.Driven(pid);
        // SDL names the window after the title and tags it with the process id.
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var (code, output) = Xdotool("search", "--onlyvisible", "--pid", pid.ToString());
            string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            if (code == 0 && id is not null)
                return id;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"no visible window of process {pid} found with xdotool");
    }

    /// <summary>The root window: with no window manager, focusing it takes the focus off every other window.</summary>
    public static string RootWindow()
    {
        var (code, output) = Xdotool("search", "--maxdepth", "0", "--name", "");
        string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .FirstOrDefault(line => line.All(char.IsDigit));
        Assert.True(code == 0 && id is not null, $"no root window found with xdotool ({code}): {output}");
        return id!;
    }

    // Press and release a frame or more apart, so the host's per-frame sampling sees both.
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(60);
        Run("mousedown", "1");
        Thread.Sleep(80);
        Run("mouseup", "1");
        Thread.Sleep(60);
    }

    // Down and up a frame or more apart too: the host reads the keyboard's state once a frame.
    public static void Key(string window, string key)
    {
        Run("keydown", "--window", window, key);
        Thread.Sleep(100);
        Run("keyup", "--window", window, key);
        Thread.Sleep(60);
    }

    public static void Run(params string[] args)
    {
        var (code, output) = Xdotool(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    public static (int Code, string Output) Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The display of the test's own windows.
        info.Environment["DISPLAY"] = TestDisplay.Current;
        foreach (string a in args)
            info.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is not installed (apt-get install xdotool); the click test needs it.", e);
        }
        using (p)
        {
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
    }
}
