using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Orbitfall.Desktop;

/// <summary>
/// Holds back what native code prints on standard error while the window is made: a broken
/// OpenGL driver prints its own "libGL error" lines before the X error that ends the start, and
/// the player should get the one line that says what to do. A start that works prints what was
/// held back, in order; one that fails drops it, unless LIBGL_DEBUG is set (the driver's messages
/// were asked for).
/// </summary>
internal static class StartUpStderr
{
    private const int StandardError = 2;
    private static int s_saved = -1;
    private static SafeFileHandle? s_file;

    /// <summary>Standard error goes to a file of its own from now on. Does nothing where libc is not there to do it.</summary>
    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() || s_saved >= 0)
            return;
        string path = Path.Combine(Path.GetTempPath(), $"orbitfall-stderr-{Environment.ProcessId}");
        try
        {
            var file = File.OpenHandle(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, FileOptions.DeleteOnClose);
            int saved = dup(StandardError);
            if (saved < 0)
            {
                file.Dispose();
                return;
            }
            Console.Error.Flush();
            if (dup2((int)file.DangerousGetHandle(), StandardError) < 0)
            {
                _ = close(saved);
                file.Dispose();
                return;
            }
            s_saved = saved;
            s_file = file;
            // A crash in start-up still shows its trace.
            AppDomain.CurrentDomain.UnhandledException += (_, _) => End(print: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing held back: the driver's lines show, as they would anyway.
        }
    }

    /// <summary>Standard error is the process's own again; what was held back is printed when <paramref name="print"/>.</summary>
    public static void End(bool print)
    {
        if (s_saved < 0 || s_file is null)
            return;
        Console.Error.Flush();
        _ = dup2(s_saved, StandardError);
        _ = close(s_saved);
        s_saved = -1;
        var file = s_file;
        s_file = null;
        using (file)
        {
            if (!print && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LIBGL_DEBUG")))
                return;
            long length = RandomAccess.GetLength(file);
            if (length == 0)
                return;
            var bytes = new byte[Math.Min(length, 1 << 20)];
            int n = RandomAccess.Read(file, bytes, 0);
            Console.Error.Write(Encoding.UTF8.GetString(bytes, 0, n));
            Console.Error.Flush();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
