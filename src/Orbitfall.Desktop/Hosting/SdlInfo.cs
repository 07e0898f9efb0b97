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

    /// <summary>
    /// Gives the window its icon (straight-alpha RGBA, rows top to bottom); SDL copies the pixels.
    /// False where SDL does not answer: the window then keeps the library's own icon.
    /// </summary>
    public static bool SetWindowIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        if (window == IntPtr.Zero || rgba.Length != width * height * 4)
            return false;
        try
        {
            var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                IntPtr surface = SDL_CreateRGBSurfaceWithFormatFrom(pin.AddrOfPinnedObject(), width, height, 32, width * 4, PixelFormatRgba32);
                if (surface == IntPtr.Zero)
                    return false;
                SDL_SetWindowIcon(window, surface);
                SDL_FreeSurface(surface);
                return true;
            }
            finally
            {
                pin.Free();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine.
    private const uint PixelFormatRgba32 = 0x16762004;

    [DllImport(Library)]
    private static extern IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Library)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport(Library)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    private const uint MouseButtonDown = 0x401; // SDL_MOUSEBUTTONDOWN
    private const int ButtonOffset = 16;        // SDL_MouseButtonEvent.button, after type, timestamp, windowID, which

    private static int s_leftDowns;
    private static bool s_watching;

    // Kept alive for as long as SDL holds the pointer to it: the whole run.
    private static readonly EventFilter PressWatch = Watch;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    /// <summary>
    /// Counts the left button's presses as SDL queues them, so a press and its release that both
    /// arrive between two frames (some mice, touchpads and remote desktops send them with no time
    /// between) still make a click. False where SDL does not answer.
    /// </summary>
    public static bool WatchPresses()
    {
        if (s_watching)
            return true;
        try
        {
            SDL_AddEventWatch(Marshal.GetFunctionPointerForDelegate(PressWatch), IntPtr.Zero);
            s_watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_watching = false;
        }
        return s_watching;
    }

    /// <summary>The left button's presses SDL queued since the last call.</summary>
    public static int TakeLeftPresses() => Interlocked.Exchange(ref s_leftDowns, 0);

    // SDL calls it for every event it queues, on the thread that pumps them (the game's).
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == MouseButtonDown && Marshal.ReadByte(sdlEvent, ButtonOffset) == 1)
            Interlocked.Increment(ref s_leftDowns);
        return 1;
    }

    [DllImport(Library)]
    private static extern void SDL_AddEventWatch(IntPtr filter, IntPtr userData);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
            return IntPtr.Zero;
        string rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        string[] candidates =
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "libSDL2-2.0.so.0"),
            Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
            // A self-contained release keeps the native libraries beside the executable, on every system.
            Path.Combine(AppContext.BaseDirectory, "SDL2.dll"),
            Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.0.dylib"),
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
