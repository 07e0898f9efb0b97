using System.Reflection;
using System.Runtime.InteropServices;

namespace Orbitfall.Desktop;

/// <summary>
/// Asks the SDL library MonoGame already loaded which video driver it is on. Without DISPLAY, SDL
/// quietly falls back to an off-screen driver that draws only part of the frame, so the host says
/// which driver it got.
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
