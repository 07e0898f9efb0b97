using System.Reflection;
using System.Runtime.InteropServices;

namespace Orbitfall.Desktop;

/// <summary>
/// The game's version and the commit it was built from, as the build stamped them on this
/// assembly ("1.0.0+0123abcd…"; the version is set once, in Directory.Build.props).
/// </summary>
public static class BuildInfo
{
    private static readonly (string Version, string Commit) Stamp =
        Parse(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Version => Stamp.Version;

    /// <summary>The first 12 hex digits of the build commit, or "unknown" for a build made outside git.</summary>
    public static string Commit => Stamp.Commit;

    /// <summary>What --version prints and the log's first line says.</summary>
    public static string Line => $"Orbitfall {Version} (commit {Commit}, {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    /// <summary>Splits an informational version into the version and a short commit; anything odd reads as unknown.</summary>
    public static (string Version, string Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
            return ("unknown", "unknown");
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        string version = plus < 0 ? informational : informational[..plus];
        string commit = plus < 0 ? "" : informational[(plus + 1)..];
        if (version.Length == 0)
            version = "unknown";
        bool hex = commit.Length >= 7 && commit.All(char.IsAsciiHexDigitLower);
        return (version, hex ? commit[..Math.Min(12, commit.Length)] : "unknown");
    }
}
