using System.Runtime.InteropServices;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// Where saves, preferences and analytics live: the <c>--data-dir</c> flag, else
/// <c>$ORBITFALL_DATA_DIR</c>, else <c>$XDG_DATA_HOME/Orbitfall</c>, else
/// <c>~/.local/share/Orbitfall</c>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ORBITFALL_DATA_DIR";
    public const string AppFolderName = "Orbitfall";

    /// <summary>
    /// The folder, from the given inputs only. Empty values count as unset; an XDG_DATA_HOME that is
    /// not absolute is ignored, as the XDG rules say. Overrides that are relative are taken from
    /// <paramref name="currentDirectory"/>.
    /// </summary>
    public static string Resolve(string? flag, string? environmentOverride, string? xdgDataHome, string? home, string currentDirectory)
    {
        if (!string.IsNullOrEmpty(flag))
            return Path.GetFullPath(flag, currentDirectory);
        if (!string.IsNullOrEmpty(environmentOverride))
            return Path.GetFullPath(environmentOverride, currentDirectory);
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("No data folder: HOME is not set. Pass --data-dir DIR or set " + EnvironmentVariable + ".");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Resolves from this process's environment and creates the folder when it is missing.</summary>
    public static string ResolveAndCreate(string? flag)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        string path = Resolve(
            flag,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            home,
            Environment.CurrentDirectory);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The lock file of builds that cannot lock the folder itself (not Linux).</summary>
    public const string LockFileName = "orbitfall.lock";

    /// <summary>
    /// Claims <paramref name="folder"/> for this process. On Linux the lock is on the folder itself
    /// (flock on a handle open on it): no file in it can be deleted or replaced to defeat it, and a
    /// folder moved or deleted keeps its lock, so a second game at the old path finds another
    /// folder, which the first then no longer writes into (<see cref="FolderLock.MayWrite"/>).
    /// Elsewhere it is an unshared lock file in the folder. A second game on the same folder would
    /// write over the first one's saves, so it gets <paramref name="inUse"/>, one line saying so,
    /// and must not go on. The lock is the operating system's: it goes with the process however
    /// that ends (a kill too). A folder that cannot be locked is used without the lock, with a
    /// warning; the result is then null and <paramref name="inUse"/> too.
    /// </summary>
    public static FolderLock? Lock(string folder, ILog log, out string? inUse)
    {
        inUse = null;
        string full = Path.GetFullPath(folder);
        if (FileIdentity.Available)
        {
            var held = FolderLock.TryLockFolder(full, out int error);
            if (held is not null)
                return held;
            if (error is 11 or 35)
            {
                inUse = InUse(folder);
                return null;
            }
            // A folder that cannot be opened or locked: the lock file is the next best.
        }
        var failure = LockFile(full, out FileStream? file);
        if (file is not null)
            return new FolderLock(full, file);
        if (IsHeld(failure!))
        {
            inUse = InUse(folder);
            return null;
        }
        log.Warning($"Cannot lock the data folder ('{CommandLine.Clip(full, 160)}': {CommandLine.Clip(failure!.Message, 160)}); going on without the lock.");
        return null;
    }

    private static string InUse(string folder) =>
        $"the data folder '{CommandLine.Clip(folder, 160)}' is in use by another Orbitfall; close that one first, or give this one another --data-dir.";

    private static Exception? LockFile(string folder, out FileStream? file)
    {
        string path = Path.Combine(folder, LockFileName);
        file = null;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    // The runtime takes the lock with flock, and reports a lock held elsewhere with the errno of
    // a call that would block: 11 on Linux, 35 on macOS.
    private static bool IsHeld(Exception e) => e is IOException { HResult: 11 or 35 };
}

/// <summary>
/// A data folder held by this game, and the answer to whether a file in it may still be written:
/// once the path no longer leads to the folder that was locked (moved, deleted, or replaced by
/// another), nothing more is written there, and one line says so.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly string _folder;
    private readonly string _prefix;
    private readonly byte[] _nativeFolder;
    private readonly FileIdentity? _identity;
    private readonly int _fd = -1;
    private readonly IDisposable? _file;
    private int _lost;

    internal FolderLock(string folder, IDisposable file)
        : this(folder, -1, null)
    {
        _file = file;
    }

    private FolderLock(string folder, int fd, FileIdentity? identity)
    {
        _folder = folder;
        _prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        _nativeFolder = AtomicFileNativePath(folder);
        _fd = fd;
        _identity = identity;
    }

    /// <summary>The folder locked; null with <paramref name="error"/> the errno when it could not be (11: another holds it), 0 when it cannot be told here.</summary>
    internal static FolderLock? TryLockFolder(string folder, out int error)
    {
        error = 0;
        int fd;
        try
        {
            fd = open(folder, ReadOnly | CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        if (flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            _ = close(fd);
            return null;
        }
        var identity = FileIdentity.Of(fd);
        if (identity is not { Type: FileIdentity.TypeFolder })
        {
            _ = close(fd);
            error = 20; // ENOTDIR
            return null;
        }
        return new FolderLock(folder, fd, identity);
    }

    /// <summary>Said once, on standard error, when the folder was taken away.</summary>
    public string LostLine =>
        $"Orbitfall: the data folder '{CommandLine.Clip(_folder, 160)}' was moved, deleted or replaced while this game ran; nothing more is written to it, so play from here on is not saved.";

    /// <summary>
    /// For <see cref="WriteGate"/>: a path outside the folder may always be written; one inside only
    /// while the folder's path still leads to the folder locked. Any thread; no garbage.
    /// </summary>
    public bool MayWrite(string fullPath)
    {
        if (!fullPath.StartsWith(_prefix, StringComparison.Ordinal))
            return true;
        if (Volatile.Read(ref _lost) != 0)
            return false;
        if (_identity is not { } locked || FileIdentity.Of(_nativeFolder) is { } now && now.SameFileAs(locked))
            return true;
        if (Interlocked.Exchange(ref _lost, 1) == 0)
            Console.Error.WriteLine(LostLine);
        return false;
    }

    public void Dispose()
    {
        _file?.Dispose();
        if (_fd >= 0)
            _ = close(_fd);
    }

    private static byte[] AtomicFileNativePath(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    // The generic Linux values, which x86-64 and arm64 share.
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
