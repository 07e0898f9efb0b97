namespace Orbitfall.Bench;

/// <summary>The repository's content folder, found from the benchmark's output folder.</summary>
internal static class BenchContent
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "levels")))
                return c;
        }
        throw new DirectoryNotFoundException("content folder not found");
    }
}
