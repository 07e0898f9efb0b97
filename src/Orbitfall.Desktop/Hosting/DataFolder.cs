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
    /// game on the same folder would write over the first one's saves, so it gets null and
    /// <paramref name="problem"/> says why, in one line. The lock is the operating system's: it goes
    /// with the process however that ends (a kill too), so it never has to be cleared by hand. The
    /// lock file itself stays and holds nothing.
    /// </summary>
    public static FileStream? TryLock(string folder, out string? problem)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            problem = null;
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"the data folder '{folder}' is in use by another Orbitfall; close that one first, or give this one another --data-dir.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use the data folder: cannot create '{path}': {e.Message}";
        }
        return null;
    }
}
