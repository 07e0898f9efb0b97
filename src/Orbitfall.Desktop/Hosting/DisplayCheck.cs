using System.Runtime.InteropServices;

namespace Orbitfall.Desktop;

/// <summary>
/// Makes sure a window run gets a real window or says in one line why it cannot. Left to itself,
/// SDL falls back to an off-screen driver when no display answers, and the game would then run
/// unseen (forever, without --frames). Drawing off screen is for when it is asked for by name:
/// SDL_VIDEODRIVER=offscreen.
/// </summary>
internal static class DisplayCheck
{
    private const string DriverVariable = "SDL_VIDEODRIVER";

    /// <summary>The drivers that draw into nothing anyone can see.</summary>
    private static readonly string[] Unseen = { "offscreen", "dummy", "evdev" };

    private static bool AskedForDriver => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DriverVariable));

    public const string Advice = "set DISPLAY to a running X display, use --headless to play without a window, or set SDL_VIDEODRIVER=offscreen to draw off screen on purpose";

    /// <summary>
    /// Before the window's library starts: null when a display is there to try, else the one line to print.
    /// With DISPLAY set, SDL is held to X11 so a display that does not answer fails instead of falling back.
    /// </summary>
    public static string? BeforeStart(Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(env(DriverVariable)) || !OperatingSystem.IsLinux())
            return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")))
        {
            SetNative(DriverVariable, "x11");
            return null;
        }
        if (!string.IsNullOrEmpty(env("WAYLAND_DISPLAY")))
            return null;
        return $"Orbitfall: no display: DISPLAY is not set; {Advice}.";
    }

    /// <summary>After the window's library started: null when it found a display, else the one line to print.</summary>
    public static string? AfterStart(string driver)
    {
        if (driver == "none")
            return $"Orbitfall: no display: {DisplayName()} could not be opened; {Advice}.";
        if (Array.IndexOf(Unseen, driver) >= 0 && !AskedForDriver)
            return $"Orbitfall: no display: only the '{driver}' video driver started; {Advice}.";
        return null;
    }

    /// <summary>The line for a display without OpenGL.</summary>
    public static string NoOpenGL(Exception e) => NoOpenGL(OneLine(e));

    /// <summary>The line for a display without OpenGL, with what failed in a few words.</summary>
    public static string NoOpenGL(string problem) =>
        $"Orbitfall: no OpenGL: the graphics device could not be created on {DisplayName()} ({problem}); install an OpenGL driver (any GPU driver, or Mesa's: libgl1 libglx-mesa0 libgl1-mesa-dri) or use --headless.";

    private static string DisplayName()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? "the display" : $"display '{display}'";
    }

    private static string OneLine(Exception e)
    {
        string m = e.Message.ReplaceLineEndings(" ").Trim();
        return m.Length > 100 ? m[..100] + "…" : m;
    }

    // .NET keeps its own copy of the environment; SDL reads the process's, so it is set there.
    private static void SetNative(string name, string value)
    {
        try
        {
            // It fails only without memory; SDL then chooses by itself, and AfterStart still refuses an unseen driver.
            _ = setenv(name, value, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc's setenv SDL chooses by itself; AfterStart still refuses an unseen driver.
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
