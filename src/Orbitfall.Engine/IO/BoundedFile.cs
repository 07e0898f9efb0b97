using System.Globalization;
using System.Runtime.InteropServices;

namespace Orbitfall.Engine;

/// <summary>Thrown when a file is longer than its reader allows; nothing of it is returned.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes)
        : base($"'{path}' is more than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes long")
    {
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }
}

/// <summary>
/// Whole-file reads of small files that a hand-made or hostile path cannot turn into a hang or an
/// out-of-memory: only regular files are read, and never more than a given number of bytes.
/// </summary>
/// <remarks>
/// On Linux the file is opened non-blocking (a FIFO with no writer would block the open forever)
/// and its type is checked on the opened handle, so a swap between check and read cannot sneak a
/// device in. Elsewhere .NET opens it, and a handle that cannot seek (a pipe, a device) is refused.
/// </remarks>
public static class BoundedFile
{
    /// <summary>Generous for the data folder's files, which are a few hundred bytes.</summary>
    public const int MaxDataFileBytes = 1 << 20;

    /// <summary>The bytes of the regular file at <paramref name="path"/>. Throws
    /// <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/> when it is
    /// missing, <see cref="UnauthorizedAccessException"/> when it may not be read,
    /// <see cref="FileTooLargeException"/> when longer than <paramref name="maxBytes"/>, and
    /// <see cref="IOException"/> when it is not a regular file or cannot be read.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (OperatingSystem.IsLinux() && !s_nativeMissing)
        {
            byte[]? bytes = TryReadNative(path, maxBytes);
            if (bytes is not null)
                return bytes;
        }
        return ReadManaged(path, maxBytes);
    }

    private static bool s_nativeMissing;

    private static byte[] ReadManaged(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (!stream.CanSeek)
            throw NotRegular(path, "a pipe or a device");
        return ReadCapped(path, maxBytes, buffer => stream.Read(buffer));
    }

    // Null when libc is not there to do it.
    private static byte[]? TryReadNative(string path, int maxBytes)
    {
        int fd;
        try
        {
            fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_NOCTTY | Native.O_CLOEXEC);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_nativeMissing = true;
            return null;
        }
        if (fd < 0)
            throw OpenFailure(path, Marshal.GetLastPInvokeError());
        try
        {
            string? kind = KindOf(fd);
            if (kind is not null)
                throw NotRegular(path, kind);
            return ReadCapped(path, maxBytes, buffer => ReadSome(fd, buffer, path));
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    /// <summary>Null for a regular file, else what it is. A kernel or libc without statx cannot
    /// say: the read goes on, kept safe by the non-blocking open and the length cap.</summary>
    private static string? KindOf(int fd)
    {
        Span<byte> statx = stackalloc byte[Native.StatxSize];
        int result;
        try
        {
            result = Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, ref statx[0]);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
            return null;
        int mode = BitConverter.ToUInt16(statx[Native.StatxModeOffset..]) & Native.TypeMask;
        return mode switch
        {
            Native.TypeRegular => null,
            Native.TypeFolder => "a folder",
            Native.TypeFifo => "a FIFO",
            Native.TypeCharacter => "a character device",
            Native.TypeBlock => "a block device",
            Native.TypeSocket => "a socket",
            _ => "not a regular file",
        };
    }

    private static int ReadSome(int fd, Span<byte> buffer, string path)
    {
        while (true)
        {
            nint n = Native.read(fd, ref MemoryMarshal.GetReference(buffer), buffer.Length);
            if (n >= 0)
                return (int)n;
            int error = Marshal.GetLastPInvokeError();
            if (error == Native.EINTR)
                continue;
            // EAGAIN: a FIFO whose writer has nothing more for now; what came is all there is.
            if (error == Native.EAGAIN)
                return 0;
            throw new IOException($"'{path}' cannot be read (errno {error.ToString(CultureInfo.InvariantCulture)})");
        }
    }

    private delegate int ReadInto(Span<byte> buffer);

    // Reads one byte past the cap, so a file of exactly the cap is taken and a longer one is not.
    private static byte[] ReadCapped(string path, int maxBytes, ReadInto read)
    {
        var buffer = new byte[Math.Min(maxBytes, 4096) + 1];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes)
                    throw new FileTooLargeException(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, 2L * buffer.Length));
            }
            int n = read(buffer.AsSpan(length));
            if (n == 0)
                break;
            length += n;
        }
        if (length > maxBytes)
            throw new FileTooLargeException(path, maxBytes);
        return buffer.AsSpan(0, length).ToArray();
    }

    private static IOException NotRegular(string path, string kind) =>
        new($"'{path}' is {kind}, not a regular file");

    private static Exception OpenFailure(string path, int error) => error switch
    {
        Native.ENOENT => new FileNotFoundException($"'{path}' does not exist", path),
        Native.ENOTDIR => new DirectoryNotFoundException($"a folder on the way to '{path}' is not a folder"),
        Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"'{path}' may not be read"),
        _ => new IOException($"'{path}' cannot be opened (errno {error.ToString(CultureInfo.InvariantCulture)})"),
    };

    private static class Native
    {
        // Linux's values on x64 and arm64.
        public const int O_RDONLY = 0;
        public const int O_NOCTTY = 0x100;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int AT_EMPTY_PATH = 0x1000;
        public const int STATX_TYPE = 1;

        // struct statx is the same on every architecture: 256 bytes, the mode a u16 at 28.
        public const int StatxSize = 256;
        public const int StatxModeOffset = 28;

        // st_mode's file type bits (S_IFMT and its values).
        public const int TypeMask = 0xF000;
        public const int TypeSocket = 0xC000;
        public const int TypeRegular = 0x8000;
        public const int TypeBlock = 0x6000;
        public const int TypeFolder = 0x4000;
        public const int TypeCharacter = 0x2000;
        public const int TypeFifo = 0x1000;

        public const int EPERM = 1;
        public const int ENOENT = 2;
        public const int EINTR = 4;
        public const int EAGAIN = 11;
        public const int EACCES = 13;
        public const int ENOTDIR = 20;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, ref byte buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern nint read(int fd, ref byte buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
