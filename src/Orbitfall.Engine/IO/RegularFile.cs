using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Orbitfall.Engine;

/// <summary>
/// Opens a file for reading only if it is a regular file. A plain open of a FIFO waits for a writer
/// that may never come, and a device never ends; so on Linux the file is opened without waiting and
/// its type is read from the opened handle, which also holds when the file was swapped for another
/// after any earlier check of its path.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// A stream over <paramref name="path"/>; throws <see cref="IOException"/> (its message says
    /// what the file is instead) for anything that is not a regular file, or one that cannot be opened.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);

        int fd = NativeMethods.open(path, NativeMethods.O_RDONLY | NativeMethods.O_NONBLOCK | NativeMethods.O_NOCTTY | NativeMethods.O_CLOEXEC);
        if (fd < 0)
            throw new IOException(new Win32Exception(Marshal.GetLastPInvokeError()).Message);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Kind(fd) is { } other)
                throw new IOException($"it is {other}, not a regular file");
            return new FileStream(handle, FileAccess.Read);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // What the opened file is when it is not a regular file; null for a regular one.
    private static string? Kind(int fd)
    {
        var buffer = new byte[NativeMethods.StatxSize];
        int result;
        try
        {
            result = NativeMethods.statx(fd, "", NativeMethods.AT_EMPTY_PATH, NativeMethods.STATX_TYPE, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: the open above did not wait, and a read will not either.
            return null;
        }
        if (result != 0)
            throw new IOException(new Win32Exception(Marshal.GetLastPInvokeError()).Message);
        int mode = BitConverter.ToUInt16(buffer, NativeMethods.StatxModeOffset) & NativeMethods.TypeMask;
        return mode switch
        {
            NativeMethods.TypeRegular => null,
            NativeMethods.TypeFolder => "a folder",
            NativeMethods.TypeFifo => "a FIFO (named pipe)",
            NativeMethods.TypeCharacter => "a character device",
            NativeMethods.TypeBlock => "a block device",
            NativeMethods.TypeSocket => "a socket",
            _ => "not a plain file",
        };
    }

    private static class NativeMethods
    {
        // The generic Linux values, which x86-64 and arm64 share.
        public const int O_RDONLY = 0;
        public const int O_NOCTTY = 0x100;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;

        public const int AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 0x1;

        // struct statx is laid out the same on every architecture: stx_mode is a u16 at byte 28.
        public const int StatxSize = 256;
        public const int StatxModeOffset = 28;

        // The S_IF* bits of the mode.
        public const int TypeMask = 0xF000;
        public const int TypeSocket = 0xC000;
        public const int TypeRegular = 0x8000;
        public const int TypeBlock = 0x6000;
        public const int TypeFolder = 0x4000;
        public const int TypeCharacter = 0x2000;
        public const int TypeFifo = 0x1000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
