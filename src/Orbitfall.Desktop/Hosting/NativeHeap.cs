using System.Runtime.InteropServices;

namespace Orbitfall.Desktop;

/// <summary>
/// What the C allocator holds (glibc's mallinfo2): the bytes the native libraries have in use (the
/// OpenGL driver, SDL, OpenAL), and the freed bytes it keeps, so that --log-memory can tell our
/// growth from the driver's and the allocator's.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Bytes in use (small blocks and mapped ones) and bytes freed but kept; -1 each where glibc does not say.</summary>
    public static (long Used, long Free) Usage()
    {
        if (!OperatingSystem.IsLinux())
            return (-1, -1);
        try
        {
            var info = mallinfo2();
            return ((long)(info.Uordblks + info.Hblkhd), (long)info.Fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (-1, -1);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();
}
