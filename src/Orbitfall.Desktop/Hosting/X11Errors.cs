using System.Runtime.InteropServices;
using System.Text;

namespace Orbitfall.Desktop;

/// <summary>
/// Xlib's own answer to an error of the display is a dump of the failed request and exit(1): at
/// start-up (a broken OpenGL driver fails its first GLX request before SDL can catch it) and when
/// the X server goes away mid-run ("fatal IO error"). Both end the process from inside Xlib, so
/// the handlers installed here are the last code the game runs: they say in one line what
/// happened, let the host save what it holds, and exit with the no-window code.
/// </summary>
internal static class X11Errors
{
    private const string Library = "libX11.so.6";

    // Kept in fields: Xlib holds only the function pointers.
    private static readonly XErrorHandler ErrorHandlerKept = OnError;
    private static readonly XIOErrorHandler IOErrorHandlerKept = OnIOError;
    private static int s_ending;

    /// <summary>
    /// Set by the host once its first frame is on screen; until then an X error means that no
    /// window could be made. Called (on the thread that met the error) before the process ends,
    /// with the line about to be printed; it saves and must not touch the display.
    /// </summary>
    public static Action<string>? BeforeExit { get; set; }

    /// <summary>True once the window showed a frame: errors after that are losses mid-run.</summary>
    public static bool Started { get; set; }

    /// <summary>Installs the handlers, before SDL opens the display (SDL's own chains to them). False where there is no Xlib.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            _ = XSetErrorHandler(ErrorHandlerKept);
            _ = XSetIOErrorHandler(IOErrorHandlerKept);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static int OnError(IntPtr display, IntPtr error)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then three bytes.
        int at = 4 * IntPtr.Size;
        byte code = Marshal.ReadByte(error, at);
        byte major = Marshal.ReadByte(error, at + 1);
        byte minor = Marshal.ReadByte(error, at + 2);
        string what = $"X error {ErrorText(display, code)} on request {major}.{minor}";
        End(Started
            ? $"Orbitfall: the display failed ({what}); {Stops}."
            : DisplayCheck.NoOpenGL(what));
        return 0;
    }

    private static int OnIOError(IntPtr display)
    {
        End($"Orbitfall: the connection to display '{Environment.GetEnvironmentVariable("DISPLAY")}' was lost (the X server closed or died); {Stops}.");
        return 0;
    }

    private static string Stops => BeforeExit is null ? "the game stops" : "the game was saved and stops";

    private static void End(string line)
    {
        // A second error while saving (or on another thread) waits for the first to finish.
        if (Interlocked.Exchange(ref s_ending, 1) != 0)
        {
            Thread.Sleep(Timeout.Infinite);
            return;
        }
        try
        {
            BeforeExit?.Invoke(line);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Orbitfall: could not save before stopping: " + CommandLine.Clip(e.Message.ReplaceLineEndings(" "), 200));
        }
        StartUpStderr.End(print: false);
        Console.Error.WriteLine(line);
        Console.Error.Flush();
        Console.Out.Flush();
        // Xlib would exit(1) on return; the display is gone, so nothing else may run on it.
        Environment.Exit(CommandLine.ExitNoWindow);
    }

    private static string ErrorText(IntPtr display, byte code)
    {
        try
        {
            var buffer = new byte[128];
            _ = XGetErrorText(display, code, buffer, buffer.Length);
            int n = Array.IndexOf(buffer, (byte)0);
            string text = Encoding.UTF8.GetString(buffer, 0, n < 0 ? buffer.Length : n);
            return text.Length > 0 ? text : code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XIOErrorHandler(IntPtr display);

    [DllImport(Library)]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);

    [DllImport(Library)]
    private static extern IntPtr XSetIOErrorHandler(XIOErrorHandler handler);

    [DllImport(Library)]
    private static extern int XGetErrorText(IntPtr display, int code, byte[] buffer, int length);
}
