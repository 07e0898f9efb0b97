namespace Orbitfall.Game.Tests;

/// <summary>Finds the repository's content folder from the test's output folder.</summary>
public static class ContentPaths
{
    public static string Root { get; } = Find();
    public static string Levels => Path.Combine(Root, "levels");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/levels not found above " + AppContext.BaseDirectory);
    }
}
