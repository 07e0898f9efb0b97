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
}
