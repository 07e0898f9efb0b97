using System.Runtime.InteropServices;

namespace Orbitfall.Desktop;

/// <summary>
/// What a path or an open descriptor is on Linux: its type and which file it is (device and inode),
/// read with statx, whose layout is the same on every architecture. .NET tells neither a FIFO from
/// a file nor one folder from another that took its name.
/// </summary>
internal readonly record struct FileIdentity(int Type, ulong Inode, uint DeviceMajor, uint DeviceMinor)
{
    public const int TypeRegular = 0x8000;
    public const int TypeFolder = 0x4000;

    /// <summary>The same file: the type is left out, since a file keeps its identity whatever it is.</summary>
    public bool SameFileAs(FileIdentity other) =>
        Inode == other.Inode && DeviceMajor == other.DeviceMajor && DeviceMinor == other.DeviceMinor;

    /// <summary>What a file that is not a regular one is, in a few words.</summary>
    public string Kind => Type switch
    {
        TypeRegular => "a regular file",
        TypeFolder => "a folder",
        0x1000 => "a FIFO (named pipe)",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a plain file",
    };

    /// <summary>False where there is no statx (not Linux, an old C library): nothing can be told.</summary>
    public static bool Available => OperatingSystem.IsLinux() && !s_missing;

    private static bool s_missing;

    /// <summary>The file at <paramref name="path"/>, links followed; null when there is none or it cannot be looked at.</summary>
    public static FileIdentity? Of(string path) => Read(AtCurrentFolder, path, 0);

    /// <summary>As <see cref="Of(string)"/>, for a path made once as libc takes it (UTF-8, ending in a zero byte): no garbage per call.</summary>
    public static FileIdentity? Of(byte[] nativePath)
    {
        if (!Available)
            return null;
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            if (statx(AtCurrentFolder, ref nativePath[0], 0, TypeAndInode, ref buffer[0]) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return null;
        }
        return FromBuffer(buffer);
    }

    /// <summary>The file that <paramref name="fd"/> is open on, wherever it has moved.</summary>
    public static FileIdentity? Of(int fd) => Read(fd, "", AtEmptyPath);

    private static FileIdentity? Read(int dirfd, string path, int flags)
    {
        if (!Available)
            return null;
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            if (statx(dirfd, path, flags, TypeAndInode, ref buffer[0]) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return null;
        }
        return FromBuffer(buffer);
    }

    // struct statx: stx_mode u16 at 28, stx_ino u64 at 32, stx_dev_major and _minor u32 at 136 and 140.
    private static FileIdentity FromBuffer(ReadOnlySpan<byte> buffer) =>
        new(BitConverter.ToUInt16(buffer[28..]) & 0xF000, BitConverter.ToUInt64(buffer[32..]), BitConverter.ToUInt32(buffer[136..]), BitConverter.ToUInt32(buffer[140..]));

    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint TypeAndInode = 0x1 | 0x100; // STATX_TYPE | STATX_INO

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, ref byte path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
}
