using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.IO;

/// <summary>Every writer of the game's files asks the gate first: a refused folder is left exactly as it was.</summary>
public class WriteGateTests
{
    [Theory]
    [InlineData("atomic write")]
    [InlineData("preferences, first write")]
    [InlineData("preferences, later write")]
    [InlineData("analytics")]
    [InlineData("set aside")]
    public void A_refused_folder_gets_no_write(string writer)
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "damaged"), "x");
        var log = new MemoryLog();
        var prefs = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), log);
        if (writer == "preferences, later write")
        {
            prefs.SetInt("coin", 1);
            prefs.Flush();
        }
        string[] before = Snapshot(data);
        string prefix = data + Path.DirectorySeparatorChar;
        WriteGate.Check = path => !path.StartsWith(prefix, StringComparison.Ordinal);
        try
        {
            switch (writer)
            {
                case "atomic write":
                    AtomicFile.WriteAllText(Path.Combine(data, "data.ksv"), "save", keepBackup: true);
                    break;
                case "analytics":
                    new FileAnalytics(Path.Combine(data, FileAnalytics.FileName), log).Report("level_start");
                    break;
                case "set aside":
                    Assert.Null(AtomicFile.SetAside(Path.Combine(data, "damaged"), log, "a test"));
                    break;
                default:
                    prefs.SetInt("coin", 2);
                    prefs.Flush();
                    break;
            }
            // A path elsewhere is still written.
            AtomicFile.WriteAllText(temp.File("elsewhere"), "ok", keepBackup: false);
        }
        finally
        {
            WriteGate.Check = null;
        }

        Assert.Equal(before, Snapshot(data));
        Assert.True(File.Exists(temp.File("elsewhere")));
        Assert.Empty(log.Entries);
    }

    private static string[] Snapshot(string folder) =>
        Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)).ToArray();
}
