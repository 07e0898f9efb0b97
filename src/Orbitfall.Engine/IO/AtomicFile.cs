using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Orbitfall.Engine;

/// <summary>
/// Whole-file writes that a crash cannot tear, and a way to move a bad file out of the way
/// without losing it.
/// </summary>
/// <remarks>
/// A write goes to a temporary file beside the target, is flushed to disk, and is renamed over the
/// target (rename is atomic within one filesystem). With a backup, the old target is first copied
/// to a second temporary file, flushed and renamed to <c>path + ".bak"</c>, so the target itself is
/// never missing: a crash at any point leaves the target with the old or the new bytes, and the
/// backup with the old bytes or the ones before them. Temporary names carry the process id and a
/// random part, so two writers (two processes, or two threads) never write into each other's
/// temporary; what a killed writer left is removed by a later write once it is a minute old.
/// </remarks>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    internal const string TempSuffix = ".tmp";

    /// <summary>A temporary this old was left by a writer that died: no write takes that long.</summary>
    internal static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the content of <paramref name="path"/> with <paramref name="data"/>,
    /// creating its folder if needed. Throws on failure (I/O, permission); the target then still
    /// holds its old content.</summary>
    public static void WriteAllBytes(string path, byte[] data, bool keepBackup) =>
        WriteAllBytes(path, data, keepBackup, log: null);

    /// <summary>As <see cref="WriteAllBytes(string, byte[], bool)"/>; with a <paramref name="log"/>,
    /// a folder where the backup goes is set aside first (no player makes one on purpose, and it
    /// would fail every write). A backup path that is a file and cannot be replaced still fails
    /// the write, so the old file is never lost unseen.</summary>
    public static void WriteAllBytes(string path, byte[] data, bool keepBackup, ILog? log)
    {
        ArgumentNullException.ThrowIfNull(data);
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new IOException($"'{path}' has no folder.");
        // Before the folder is made again: a folder taken away stays away.
        if (!WriteGate.Allows(fullPath))
            return;
        Directory.CreateDirectory(folder);

        string backup = fullPath + BackupSuffix;
        string temp = TempName(fullPath);
        string backupTemp = TempName(backup);
        try
        {
            Fault(fullPath, WriteStep.Temporary);
            WriteDurably(temp, data);

            if (keepBackup && File.Exists(fullPath))
            {
                if (log is not null && Directory.Exists(backup))
                    SetAside(backup, log, "a folder where the backup goes");
                Fault(fullPath, WriteStep.Backup);
                File.Copy(fullPath, backupTemp, overwrite: true);
                FlushToDisk(backupTemp);
                File.Move(backupTemp, backup, overwrite: true);
            }

            Fault(fullPath, WriteStep.Replace);
            File.Move(temp, fullPath, overwrite: true);
        }
        finally
        {
            // Only our own temporaries; they are gone already when everything went through.
            TryDeleteFile(temp);
            TryDeleteFile(backupTemp);
        }

        FlushFolder(folder);
        RemoveStaleTemporaries(fullPath);
    }

    /// <summary>The steps of a write, for a test to make one of them fail.</summary>
    internal enum WriteStep
    {
        Temporary,
        Backup,
        Replace,
    }

    /// <summary>Tests only: called with the full path before each step of a write on this thread;
    /// what it throws fails that step. Per thread, so tests running at once do not meet it.</summary>
    [ThreadStatic]
    internal static Action<string, WriteStep>? FaultForTests;

    private static void Fault(string fullPath, WriteStep step) => FaultForTests?.Invoke(fullPath, step);

    /// <summary><c>path + "." + process id + "-" + random + ".tmp"</c>: unique to this write.</summary>
    internal static string TempName(string fullPath) =>
        fullPath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
        + Convert.ToHexString(BitConverter.GetBytes(Random.Shared.NextInt64())).ToLowerInvariant() + TempSuffix;

    // Only temporaries of this path, and only old ones: a younger one may be another writer's.
    private static void RemoveStaleTemporaries(string fullPath)
    {
        try
        {
            string folder = Path.GetDirectoryName(fullPath)!;
            string name = Path.GetFileName(fullPath);
            DateTime before = DateTime.UtcNow - StaleAfter;
            // Also matches the backup's temporaries, name + ".bak.*.tmp".
            foreach (string stale in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
            {
                if (File.GetLastWriteTimeUtc(stale) < before)
                    TryDeleteFile(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The UTF-8 bytes of <paramref name="text"/>, without a byte-order mark, written as
    /// <see cref="WriteAllBytes"/> does.</summary>
    public static void WriteAllText(string path, string text, bool keepBackup)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), keepBackup);
    }

    /// <summary>As <see cref="WriteAllText(string, string, bool)"/>, setting aside a folder where
    /// the backup goes as <see cref="WriteAllBytes(string, byte[], bool, ILog)"/> does.</summary>
    public static void WriteAllText(string path, string text, bool keepBackup, ILog? log)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), keepBackup, log);
    }

    /// <summary>
    /// Renames an unreadable file or folder to <c>path + ".corrupt-" + UTC yyyyMMddHHmmss</c>
    /// (plus "-2", "-3"… if that name is taken) so that nothing is lost and the path is free again.
    /// Logs one line naming the file and <paramref name="reason"/>. Returns the new path, or null
    /// when nothing was there or the rename failed (also logged, in that same one line).
    /// </summary>
    public static string? SetAside(string path, ILog log, string reason)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!WriteGate.Allows(Path.GetFullPath(path)))
            return null;
        bool isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path))
        {
            log.Warning($"Could not read '{path}' ({reason}), and it is gone now; nothing to set aside.");
            return null;
        }

        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string baseName = path + ".corrupt-" + stamp;
        string target = baseName;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            if (isFolder)
                Directory.Move(path, target);
            else
                File.Move(path, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A move that fell back to copying may have made the copy and then failed to remove
            // the original (an immutable file, say): the original is still there, so the copy goes,
            // or every later try would leave one more.
            if (!isFolder && File.Exists(path))
                TryDeleteFile(target);
            log.Error($"Could not read '{path}' ({reason}), and could not set it aside: {e.Message}");
            return null;
        }

        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
        log.Warning($"Could not read '{path}' ({reason}); set it aside as '{target}'.");
        return target;
    }

    private static void WriteDurably(string path, byte[] data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(data, 0, data.Length);
        stream.Flush(flushToDisk: true);
    }

    private static void FlushToDisk(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    internal static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary is harmless; the next write replaces it.
        }
    }

    /// <summary>Makes the renames in <paramref name="folder"/> durable. Linux only, best effort:
    /// without it a power cut can still undo the last rename, which leaves the old content.</summary>
    internal static void FlushFolder(string? folder)
    {
        if (folder is null || !OperatingSystem.IsLinux())
            return;
        try
        {
            int fd = NativeMethods.open(folder, NativeMethods.O_RDONLY);
            if (fd < 0)
                return;
            // Best effort: the file itself is already synced and renamed; a folder that cannot be
            // synced only leaves the rename less sure to survive a power cut.
            _ = NativeMethods.fsync(fd);
            _ = NativeMethods.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>A path as libc takes it: UTF-8, ending in a zero byte. Made once for a path written again and again.</summary>
    internal static byte[] NativePath(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static bool s_nativeMissing;
    private static bool s_hardLinksMissing;

    /// <summary>
    /// What the store's own writes do (the bytes into the temporary, flushed to disk, renamed over
    /// the target, the folder flushed), through libc with paths made once by <see cref="NativePath"/>,
    /// so that a write makes no handle or string: true when done; false where libc is not there to
    /// do it (not Linux), and the caller writes through .NET instead. Throws
    /// <see cref="IOException"/> when a step fails. With <paramref name="backup"/>, the old target
    /// becomes the backup first: a second name for it (a hard link, no copy) moved over the backup;
    /// on a file system without hard links this returns false and the caller copies.
    /// </summary>
    internal static bool TryReplaceNative(byte[] temp, byte[] target, byte[]? folder, ReadOnlySpan<byte> data,
        byte[]? backupTemp = null, byte[]? backup = null)
    {
        if (s_nativeMissing || !OperatingSystem.IsLinux() || (backup is not null && s_hardLinksMissing))
            return false;
        int fd;
        try
        {
            fd = NativeMethods.creat(ref temp[0], NativeMethods.CreateMode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_nativeMissing = true;
            return false;
        }
        if (fd < 0)
            throw NativeFailure("create");
        bool ok = true;
        int written = 0;
        while (ok && written < data.Length)
        {
            nint n = NativeMethods.write(fd, ref MemoryMarshal.GetReference(data[written..]), data.Length - written);
            if (n > 0)
                written += (int)n;
            else if (n < 0 && Marshal.GetLastPInvokeError() == NativeMethods.EINTR)
                continue;
            else
                ok = false;
        }
        ok = ok && NativeMethods.fsync(fd) == 0;
        int error = ok ? 0 : Marshal.GetLastPInvokeError();
        ok = NativeMethods.close(fd) == 0 && ok;
        if (!ok)
            throw NativeFailure("write", error);
        if (backup is not null && backupTemp is not null && !LinkAsBackup(target, backupTemp, backup))
        {
            _ = NativeMethods.unlink(ref temp[0]);
            return false;
        }
        if (NativeMethods.rename(ref temp[0], ref target[0]) != 0)
            throw NativeFailure("rename");
        if (folder is not null)
        {
            int dir = NativeMethods.open(ref folder[0], NativeMethods.O_RDONLY);
            if (dir >= 0)
            {
                // Best effort, as in FlushFolder.
                _ = NativeMethods.fsync(dir);
                _ = NativeMethods.close(dir);
            }
        }
        return true;
    }

    // False when the file system has no hard links; true when done or when there is no old file.
    private static bool LinkAsBackup(byte[] target, byte[] backupTemp, byte[] backup)
    {
        _ = NativeMethods.unlink(ref backupTemp[0]);
        if (NativeMethods.link(ref target[0], ref backupTemp[0]) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == NativeMethods.ENOENT)
                return true;
            if (error is NativeMethods.EPERM or NativeMethods.EMLINK or NativeMethods.EOPNOTSUPP)
            {
                s_hardLinksMissing = true;
                return false;
            }
            throw NativeFailure("backup", error);
        }
        if (NativeMethods.rename(ref backupTemp[0], ref backup[0]) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            _ = NativeMethods.unlink(ref backupTemp[0]);
            throw NativeFailure("backup", error);
        }
        return true;
    }

    private static IOException NativeFailure(string step, int error = 0) =>
        new($"{step} failed (errno {(error != 0 ? error : Marshal.GetLastPInvokeError()).ToString(CultureInfo.InvariantCulture)})");

    private static class NativeMethods
    {
        // rw-rw-rw- less the umask, as .NET creates files.
        public const int CreateMode = 0x1B6;
        public const int EPERM = 1;
        public const int ENOENT = 2;
        public const int EINTR = 4;
        public const int EMLINK = 31;
        public const int EOPNOTSUPP = 95;

        [DllImport("libc", SetLastError = true)]
        public static extern int link(ref byte oldPath, ref byte newPath);

        [DllImport("libc", SetLastError = true)]
        public static extern int unlink(ref byte path);

        [DllImport("libc", SetLastError = true)]
        public static extern int creat(ref byte path, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, ref byte buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int rename(ref byte oldPath, ref byte newPath);

        [DllImport("libc", SetLastError = true)]
        public static extern int open(ref byte path, int flags);

        // O_DIRECTORY differs between architectures; a plain read-only open works on a folder.
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
