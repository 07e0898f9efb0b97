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

    public const string LockFileName = "orbitfall.lock";

    /// <summary>
    /// Claims <paramref name="folder"/> for this process: an open, unshared lock file in it. A second
    /// game on the same folder would write over the first one's saves, so it gets
    /// <paramref name="inUse"/>, one line saying so, and must not go on. The lock is the operating
    /// system's: it goes with the process however that ends (a kill too), so it never has to be
    /// cleared by hand. A folder where no lock file can be made (read-only, full) cannot be
    /// written by a second game either, so play goes on there without the lock, with a warning;
    /// the result is then null and <paramref name="inUse"/> too.
    /// </summary>
    public static FileStream? Lock(string folder, ILog log, out string? inUse)
    {
        inUse = null;
        string path = Path.Combine(folder, LockFileName);
        Exception failure;
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e;
        }
        // A lock file that exists but cannot be opened for writing can still be locked for reading.
        if (!IsHeld(failure) && File.Exists(path))
        {
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
        }
        if (IsHeld(failure))
        {
            inUse = $"the data folder '{CommandLine.Clip(folder, 160)}' is in use by another Orbitfall; close that one first, or give this one another --data-dir.";
            return null;
        }
        log.Warning($"Cannot lock the data folder ('{CommandLine.Clip(path, 160)}': {CommandLine.Clip(failure.Message, 160)}); going on without the lock.");
        return null;
    }

    // The runtime takes the lock with flock, and reports a lock held elsewhere with the errno of
    // a call that would block: 11 on Linux, 35 on macOS.
    private static bool IsHeld(Exception e) => e is IOException { HResult: 11 or 35 };
}
