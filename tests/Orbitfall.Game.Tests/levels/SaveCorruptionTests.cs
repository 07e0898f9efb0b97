using System.Text;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class SaveCorruptionTests
{
    private static readonly SavedData Defaults =
        new(new PlayerData(1, 2f, 3f), 0, 0, new MenuData(true, true), new UIData(1), new List<int>());
    private static readonly SavedData BackupRecord =
        new(new PlayerData(20, 0.75f, 4.5f), 6, 5, new MenuData(false, true), new UIData(3), new List<int> { 3, 1 });

    private static byte[] GoodFileBytes() => Encoding.ASCII.GetBytes(Saver.ToFileText(SaveStoreSandbox.Sample()));

    private static byte[] Damaged(string kind)
    {
        byte[] good = GoodFileBytes();
        switch (kind)
        {
            case "empty":
                return Array.Empty<byte>();
            case "truncated-mid-group": // length no longer a multiple of four
                return good[..(good.Length - 3)];
            case "truncated-whole-groups": // still Base64, but the JSON stops halfway
                return good[..(good.Length / 8 * 4)];
            case "high-bit-flipped": // one byte becomes non-ASCII
                good[good.Length / 2] ^= 0x80;
                return good;
            case "low-bit-flipped": // still Base64 ('e' -> 'd'), but the JSON now starts with 'w'
                good[0] ^= 0x01;
                return good;
            case "broken-json":
                return Encoding.ASCII.GetBytes(Base64Encryptor.Encrypt("{\"uiLevelIndex\":4,\"currentLevelIndex\":"));
            case "invalid-utf8":
                return Encoding.ASCII.GetBytes(Convert.ToBase64String(
                    Encoding.ASCII.GetBytes("{\"uiLevelIndex\":4}").Concat(new byte[] { 0xC3, 0x28 }).ToArray()));
            case "wrong-type":
                return Encoding.ASCII.GetBytes(Base64Encryptor.Encrypt("{\"uiLevelIndex\":\"four\"}"));
            case "json-null":
                return Encoding.ASCII.GetBytes(Base64Encryptor.Encrypt("null"));
            case "no-progress": // decodes, but nothing in it is the player's progress
                return Encoding.ASCII.GetBytes(Base64Encryptor.Encrypt("{\"uiLevelIndeX\":4,\"menuData\":{\"soundEnabled\":false}}"));
            default:
                throw new ArgumentException(kind);
        }
    }

    private static void PlaceDamaged(string path, string kind)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "kept");
        }
        else
        {
            File.WriteAllBytes(path, Damaged(kind));
        }
    }

    private static void AssertSetAside(SaveStoreSandbox sandbox, string originalName, string kind)
    {
        string aside = Assert.Single(sandbox.Folder.Names(), n => n.StartsWith(originalName + ".corrupt-", StringComparison.Ordinal));
        string asidePath = sandbox.Folder.File(aside);
        if (kind == "folder")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(asidePath, "inside")));
        else
            Assert.Equal(Damaged(kind), File.ReadAllBytes(asidePath));
    }

    [Theory]
    [InlineData("empty", false)]
    [InlineData("empty", true)]
    [InlineData("truncated-mid-group", false)]
    [InlineData("truncated-mid-group", true)]
    [InlineData("truncated-whole-groups", false)]
    [InlineData("truncated-whole-groups", true)]
    [InlineData("high-bit-flipped", false)]
    [InlineData("high-bit-flipped", true)]
    [InlineData("low-bit-flipped", true)]
    [InlineData("broken-json", false)]
    [InlineData("broken-json", true)]
    [InlineData("invalid-utf8", true)]
    [InlineData("wrong-type", false)]
    [InlineData("json-null", true)]
    [InlineData("no-progress", false)]
    [InlineData("no-progress", true)]
    [InlineData("folder", false)]
    [InlineData("folder", true)]
    public void DamagedFile_IsSetAside_Logged_AndTheGameGoesOnFromBackupOrDefaults(string kind, bool withBackup)
    {
        using var sandbox = new SaveStoreSandbox();
        PlaceDamaged(sandbox.SavePath, kind);
        if (withBackup)
            sandbox.WriteFile(sandbox.BackupPath, BackupRecord);
        byte[]? backupBytes = withBackup ? File.ReadAllBytes(sandbox.BackupPath) : null;

        SaveManager.Init(Defaults);

        SaveStoreSandbox.AssertSameRecord(withBackup ? BackupRecord : Defaults, SaveManager.SavedData);
        var entry = Assert.Single(sandbox.Log.Entries);
        Assert.Contains(sandbox.SavePath, entry.Message);
        Assert.Contains(withBackup ? "backup" : "defaults", entry.Message);
        AssertSetAside(sandbox, "data.ksv", kind);
        Assert.False(File.Exists(sandbox.SavePath) || Directory.Exists(sandbox.SavePath));
        if (withBackup)
            Assert.Equal(backupBytes, File.ReadAllBytes(sandbox.BackupPath));

        // The record is usable: the next save writes a good file in the freed place.
        SaveManager.SavedData.uiLevelIndex = 42;
        SaveManager.SaveLocal();
        Assert.Equal(42, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
        Assert.Single(sandbox.Log.Entries);
    }

    // A FIFO would hang the game at start; the devices would read as an endless or zero record.
    [Theory]
    [InlineData(Orbitfall.Testing.NonRegularFiles.Fifo)]
    [InlineData(Orbitfall.Testing.NonRegularFiles.DevZero)]
    [InlineData(Orbitfall.Testing.NonRegularFiles.DevFull)]
    public void SomethingThatIsNotAFile_InPlaceOfTheSave_IsSetAside_AndTheGameGoesOnFromTheBackup(string kind)
    {
        using var sandbox = new SaveStoreSandbox();
        Orbitfall.Testing.NonRegularFiles.Make(sandbox.SavePath, kind);
        sandbox.WriteFile(sandbox.BackupPath, BackupRecord);

        // The read runs on a worker, which has no world of its own: it is handed this run's store.
        var store = GameCore.GameRun.Current.Save;
        Orbitfall.Testing.NonRegularFiles.WithoutHanging(kind == Orbitfall.Testing.NonRegularFiles.Fifo ? sandbox.SavePath : null,
            () => store.Init(Defaults));

        SaveStoreSandbox.AssertSameRecord(BackupRecord, SaveManager.SavedData);
        var entry = Assert.Single(sandbox.Log.Entries);
        Assert.Contains("not a regular file", entry.Message);
        Assert.Contains("backup", entry.Message);
        Assert.Single(sandbox.Folder.Names(), n => n.StartsWith("data.ksv.corrupt-", StringComparison.Ordinal));
        SaveManager.SaveLocal();
        Assert.Equal(BackupRecord.uiLevelIndex, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
    }

    [Fact]
    public void DamagedFileAndDamagedBackup_BothSetAside_DefaultsUsed()
    {
        using var sandbox = new SaveStoreSandbox();
        PlaceDamaged(sandbox.SavePath, "broken-json");
        PlaceDamaged(sandbox.BackupPath, "truncated-mid-group");

        SaveManager.Init(Defaults);

        SaveStoreSandbox.AssertSameRecord(Defaults, SaveManager.SavedData);
        Assert.Equal(2, sandbox.Log.Entries.Count);
        AssertSetAside(sandbox, "data.ksv", "broken-json");
        AssertSetAside(sandbox, "data.ksv.bak", "truncated-mid-group");
    }

    [Fact]
    public void MissingFileWithABackup_GoesOnFromTheBackup()
    {
        using var sandbox = new SaveStoreSandbox();
        sandbox.WriteFile(sandbox.BackupPath, BackupRecord);

        SaveManager.Init(Defaults);

        SaveStoreSandbox.AssertSameRecord(BackupRecord, SaveManager.SavedData);
        Assert.Single(sandbox.Log.Entries);
        Assert.Equal(new[] { "data.ksv.bak" }, sandbox.Folder.Names());
    }

    // Tests run as root, so permissions cannot make a write fail: the store's file writer fails
    // the chosen step on this thread instead.
    [Theory]
    [InlineData(nameof(AtomicFile.WriteStep.Temporary))]
    [InlineData(nameof(AtomicFile.WriteStep.Backup))] // the old file cannot become the backup
    [InlineData(nameof(AtomicFile.WriteStep.Replace))]
    public void FailedWrite_IsLogged_KeepsThePreviousFiles_AndTheNextSaveTriesAgain(string failingStep)
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample(level: 1));
        SaveManager.SaveLocal();
        SaveManager.SaveLocal();
        byte[] before = File.ReadAllBytes(sandbox.SavePath);
        byte[] backupBefore = File.ReadAllBytes(sandbox.BackupPath);
        var step = Enum.Parse<AtomicFile.WriteStep>(failingStep);
        AtomicFile.FaultForTests = (_, s) =>
        {
            if (s == step)
                throw new IOException("no space left on device");
        };
        try
        {
            SaveManager.SavedData.uiLevelIndex = 2;
            SaveManager.SaveLocal();
        }
        finally
        {
            AtomicFile.FaultForTests = null;
        }

        var entry = Assert.Single(sandbox.Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(sandbox.SavePath, entry.Message);
        Assert.Equal(before, File.ReadAllBytes(sandbox.SavePath));
        Assert.Equal(backupBefore, File.ReadAllBytes(sandbox.BackupPath));
        Assert.Equal(new[] { "data.ksv", "data.ksv.bak" }, sandbox.Folder.Names());
        Assert.Equal(2, SaveManager.SavedData.uiLevelIndex);

        SaveManager.SaveLocal();
        Assert.Equal(2, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
        Assert.Equal(before, File.ReadAllBytes(sandbox.BackupPath));
    }

    // No player makes a folder there on purpose; left in place it would fail every save.
    [Fact]
    public void AFolderWhereTheBackupGoes_IsSetAside_AndTheSaveGoesThrough()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample(level: 1));
        SaveManager.SaveLocal();
        byte[] first = File.ReadAllBytes(sandbox.SavePath);
        Directory.CreateDirectory(sandbox.BackupPath);
        File.WriteAllText(Path.Combine(sandbox.BackupPath, "inside"), "kept");

        SaveManager.SavedData.uiLevelIndex = 2;
        SaveManager.SaveLocal();

        var entry = Assert.Single(sandbox.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(sandbox.BackupPath, entry.Message);
        Assert.Equal(2, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
        Assert.Equal(first, File.ReadAllBytes(sandbox.BackupPath));
        string aside = Assert.Single(sandbox.Folder.Names(), n => n.StartsWith("data.ksv.bak.corrupt-", StringComparison.Ordinal));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(sandbox.Folder.File(aside), "inside")));
    }

    // A backup that is a file and cannot be replaced fails the write: the old file is never lost unseen.
    [ImmutableFileFact]
    public void ABackupFileThatCannotBeReplaced_FailsTheWrite_AndTheFileStays()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample(level: 1));
        SaveManager.SaveLocal();
        SaveManager.SaveLocal();
        byte[] before = File.ReadAllBytes(sandbox.SavePath);
        ImmutableFile.Set(sandbox.BackupPath, true);
        try
        {
            SaveManager.SavedData.uiLevelIndex = 2;
            SaveManager.SaveLocal();

            Assert.Equal(LogLevel.Error, Assert.Single(sandbox.Log.Entries).Level);
            Assert.Equal(before, File.ReadAllBytes(sandbox.SavePath));
        }
        finally
        {
            ImmutableFile.Set(sandbox.BackupPath, false);
        }
        SaveManager.SaveLocal();
        Assert.Equal(2, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
    }

    [Fact]
    public void FailedWrite_WhenTheDataFolderCannotExist_IsLoggedAndDoesNotThrow()
    {
        using var folder = new Orbitfall.Testing.TempFolder();
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = new MemoryLog();
        // A run of its own, whose store has no folder yet.
        _ = new World();
        SaveManager.Configure(Path.Combine(blocker, "Orbitfall"), log);
        SaveManager.Init(Defaults);

        SaveManager.SaveLocal();
        SaveManager.SaveLocal();

        Assert.Equal(2, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        SaveStoreSandbox.AssertSameRecord(Defaults, SaveManager.SavedData);
    }
}
