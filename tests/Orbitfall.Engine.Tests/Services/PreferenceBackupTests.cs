using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.Services;

/// <summary>The preferences' backup: every write keeps the file it replaces, and what the file
/// cannot give comes from the backup, so the coins never go back while either copy holds them.</summary>
public class PreferenceBackupTests
{
    private const string Good = "{\"ints\":{\"MuteKEY\":1,\"coin\":1250},\"floats\":{\"VolumeKEY\":0.5}}";

    private static void PlaceInstead(string path, string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "broken":
                File.WriteAllText(path, "{\"ints\":{\"coin\":12");
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "deep":
                // Nested far past any real file, within the size cap: read whole, this took minutes.
                File.WriteAllText(path, "{\"ints\":{\"coin\":9," + new string('[', 500_000) + new string(']', 500_000) + "}}");
                break;
            default:
                NonRegularFiles.Make(path, kind);
                break;
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("broken")]
    [InlineData("empty")]
    [InlineData("deep")]
    [InlineData(NonRegularFiles.Fifo)]
    [InlineData(NonRegularFiles.DevZero)]
    [InlineData(NonRegularFiles.DevFull)]
    public void AFileThatCannotBeRead_IsSetAside_AndTheBackupGivesEveryValue(string kind)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        PlaceInstead(path, kind);
        File.WriteAllText(path + ".bak", Good);
        var log = new MemoryLog();
        PreferenceStore? store = null;

        NonRegularFiles.WithoutHanging(kind == NonRegularFiles.Fifo ? path : null, () => store = new PreferenceStore(path, log));

        Assert.Equal(1250, store!.GetInt("coin"));
        Assert.Equal(1, store.GetInt("MuteKEY"));
        Assert.Equal(0.5f, store.GetFloat("VolumeKEY"));
        var entry = Assert.Single(log.Entries);
        Assert.Contains(path, entry.Message);
        Assert.Contains("backup", entry.Message);
        Assert.Contains(temp.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(Good, File.ReadAllText(path + ".bak"));

        // The first write puts a good file in the freed place and leaves the backup as it was.
        store.SetInt("coin", 1300);
        store.Flush();
        Assert.Equal(1300, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
        Assert.Equal(Good, File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void AMissingFile_GoesOnFromTheBackup()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path + ".bak", Good);
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(1250, store.GetInt("coin"));
        Assert.Contains("missing", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void AFileAndABackupThatCannotBeRead_AreBothSetAside_AndTheStoreStartsEmpty()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path, "[");
        File.WriteAllText(path + ".bak", "{");
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.False(store.HasKey("coin"));
        Assert.Equal(2, log.Entries.Count);
        Assert.Equal(2, temp.Names().Count(n => n.Contains(".corrupt-", StringComparison.Ordinal)));
    }

    // One bad entry: that key takes the backup's value, and the repaired file is not copied over
    // the backup; once the store has written its own file, that one is.
    [Fact]
    public void ABadEntry_TakesTheBackupsValue_AndTheRepairedFileNeverBecomesTheBackup()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path, Good.Replace("\"coin\":1250", "\"coin\":\"lots\"").Replace("\"MuteKEY\":1", "\"MuteKEY\":0"));
        File.WriteAllText(path + ".bak", Good);
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(1250, store.GetInt("coin"));
        Assert.Equal(0, store.GetInt("MuteKEY"));
        var entry = Assert.Single(log.Entries);
        Assert.Contains("coin", entry.Message);
        Assert.Contains("backup's value", entry.Message);

        store.SetInt("coin", 1251);
        store.Flush();
        Assert.Equal(Good, File.ReadAllText(path + ".bak"));
        store.SetInt("coin", 1252);
        store.Flush();
        Assert.Equal(1251, new PreferenceStore(path + ".bak", new MemoryLog()).GetInt("coin"));
    }

    [Fact]
    public void AFolderWhereTheBackupGoes_IsSetAside_AndWritesKeepABackup()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path, Good);
        Directory.CreateDirectory(path + ".bak");
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);
        store.SetInt("coin", 1300);
        store.Flush();

        Assert.Contains("folder", Assert.Single(log.Entries).Message);
        Assert.Equal(Good, File.ReadAllText(path + ".bak"));
        Assert.Equal(1300, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
    }
}
