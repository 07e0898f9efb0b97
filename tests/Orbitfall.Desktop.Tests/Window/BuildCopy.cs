namespace Orbitfall.Desktop.Tests.Window;

/// <summary>A copy of the build in a folder of the test's, with some of its content files replaced.</summary>
public static class BuildCopy
{
    /// <summary>
    /// A level where the ship shoots from its first frame: a big home planet awake from the start and
    /// a far one that fills in about forty seconds, so a level left alone is lost, but not soon.
    /// Campaign levels keep their home planet asleep at first, which a test of what play shows or
    /// sounds like cannot wait for.
    /// </summary>
    public const string OpenLevel = """
        {
          "name": "Open Field",
          "player": { "position": [0, 9] },
          "planets": [
            { "name": "Home", "position": [0, 5], "orbit": { "radius": 3.6 }, "health": { "max": 400, "healSpeed": 0.5 } },
            { "name": "Far", "position": [0, -7], "orbit": { "radius": 3 }, "health": { "max": 40, "healSpeed": 0.5 } }
          ],
          "bridges": [ { "ends": [[0, 1.4], [0, -4]] } ]
        }
        """;

    /// <summary>Copies the build into <paramref name="folder"/>, writes <paramref name="files"/> (paths under the content folder) over it, and returns the copy's program.</summary>
    public static string Make(TempFolder folder, params (string ContentPath, string Text)[] files)
    {
        string build = Path.GetDirectoryName(DesktopProcess.DesktopDll)!;
        foreach (string file in Directory.GetFiles(build, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(folder.Path, Path.GetRelativePath(build, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        foreach (var (path, text) in files)
            File.WriteAllText(Path.Combine(folder.Path, "content", path), text);
        return Path.Combine(folder.Path, "Orbitfall.Desktop.dll");
    }
}
