using System.Reflection;
using System.Runtime.InteropServices;

namespace Orbitfall.Desktop;

/// <summary>
/// Asks the SDL library MonoGame already loaded which video driver it is on (without DISPLAY, SDL
/// quietly falls back to an off-screen driver that draws only part of the frame, so the host says
/// which driver it got), and where the mouse is.
/// </summary>
internal static class SdlInfo
{
    private const string Library = "orbitfall-sdl2";

    static SdlInfo()
    {
        NativeLibrary.SetDllImportResolver(typeof(SdlInfo).Assembly, Resolve);
    }

    public static string VideoDriver()
    {
        try
        {
            var p = SDL_GetCurrentVideoDriver();
            return p == IntPtr.Zero ? "none" : Marshal.PtrToStringUTF8(p) ?? "none";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [DllImport(Library)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    private static bool _noMouseState;

    /// <summary>
    /// The mouse over the window and its left button, as SDL last heard from the window's events:
    /// no round trip to the window system, which MonoGame's own mouse state makes every call (a
    /// tenth of a millisecond and more on a busy display, in the middle of a frame). False where
    /// SDL does not answer, and the caller asks MonoGame instead.
    /// </summary>
    public static bool TryGetMouseState(out int x, out int y, out bool left)
    {
        x = y = 0;
        left = false;
        if (_noMouseState)
            return false;
        try
        {
            uint buttons = SDL_GetMouseState(out x, out y);
            left = (buttons & 1u) != 0; // SDL_BUTTON_LMASK
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noMouseState = true;
            return false;
        }
    }

    [DllImport(Library)]
    private static extern uint SDL_GetMouseState(out int x, out int y);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
            return IntPtr.Zero;
        string rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        string[] candidates =
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "libSDL2-2.0.so.0"),
            Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
            "libSDL2-2.0.so.0",
            "SDL2.dll",
            "libSDL2-2.0.0.dylib",
        };
        foreach (string c in candidates)
        {
            if (NativeLibrary.TryLoad(c, out var handle))
                return handle;
        }
        return IntPtr.Zero;
    }
}
