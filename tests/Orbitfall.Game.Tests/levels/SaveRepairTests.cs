using System.Text;
using GameCore.Tuning;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>Save files that decode but are not what this build writes: missing, wrong or
/// repeated fields, keys from other builds, and a damaged file that cannot be moved.</summary>
public class SaveRepairTests
{
    private static readonly SavedData Good =
        new(new PlayerData(20, 0.75f, 4.5f), 6, 5, new MenuData(false, true), new UIData(3), new List<int> { 3, 1 });

    private const string GoodJson =
        "{\"uiLevelIndex\":6,\"currentLevelIndex\":5," +
        "\"playerData\":{\"damage\":20,\"fireRate\":0.75,\"boostedSpeed\":4.5}," +
        "\"menuData\":{\"soundEnabled\":false,\"hapticEnabled\":true}," +
        "\"uiData\":{\"unlockedLevel\":3},\"childRockets\":[3,1]}";

    private static void WriteJson(string path, string json) => File.WriteAllText(path, Base64Encryptor.Encrypt(json));

    [Fact]
    public void TheHandWrittenJson_IsTheFormatByteForByte()
    {
        Assert.Equal(GoodJson, Base64Encryptor.Decrypt(Saver.ToFileText(Good)));
    }

    // The writer is by hand now; a file of any record must still be byte for byte what the
    // serializer the store used before wrote, so files of this build and older ones stay alike.
    [Fact]
    public void TheHandWrittenFile_MatchesTheSerializersBytes_ForSeededRecords()
    {
        var options = new System.Text.Json.JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var record = new SavedData(
                new PlayerData(random.Next(int.MinValue, int.MaxValue), (float)(random.NextDouble() * Math.Pow(10, random.Next(-40, 39))),
                    BitConverter.Int32BitsToSingle(random.Next())),
                random.Next(int.MinValue, int.MaxValue), random.Next(), new MenuData(random.Next(2) == 0, random.Next(2) == 0),
                new UIData(random.Next(-5, 50)), Enumerable.Range(0, random.Next(30)).Select(_ => random.Next(-3, 20)).ToList());
            string serializer = Convert.ToBase64String(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(record, options));

            Assert.Equal(serializer, Saver.ToFileText(record));
        }
    }

    // One field of a good file changed; that field alone takes the new player's value (the level
    // numbers are clamped instead), with one line naming it, and the rest of the file is kept.
    [Theory]
    [InlineData("\"damage\":20", "\"damage\":-5", "playerData.damage")]
    [InlineData("\"damage\":20", "\"damage\":0", "playerData.damage")]
    [InlineData("\"damage\":20", "\"damage\":2.5", "playerData.damage")]
    [InlineData("\"damage\":20", "\"damage\":\"20\"", "playerData.damage")]
    [InlineData("\"fireRate\":0.75", "\"fireRate\":\"NaN\"", "playerData.fireRate")]
    [InlineData("\"fireRate\":0.75", "\"fireRate\":0", "playerData.fireRate")]
    [InlineData("\"fireRate\":0.75", "\"fireRate\":-1", "playerData.fireRate")]
    [InlineData("\"fireRate\":0.75", "\"fireRate\":1e39", "playerData.fireRate")]
    [InlineData("\"boostedSpeed\":4.5", "\"boostedSpeed\":-4.5", "playerData.boostedSpeed")]
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":-5", "uiLevelIndex")]
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":2147483647", "uiLevelIndex")]
    [InlineData("\"currentLevelIndex\":5", "\"currentLevelIndex\":-1", "currentLevelIndex")]
    [InlineData("\"unlockedLevel\":3", "\"unlockedLevel\":99999999999", "uiData.unlockedLevel")]
    [InlineData("\"soundEnabled\":false", "\"soundEnabled\":0", "menuData.soundEnabled")]
    [InlineData("\"damage\":20", "\"damage\":20,\"damage\":9999", "playerData.damage")]
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":6,\"uiLevelIndex\":7", "uiLevelIndex")]
    [InlineData(",\"childRockets\":[3,1]", "", "childRockets")]
    [InlineData("[3,1]", "[3,\"x\",1,null]", "childRockets")]
    public void ABadField_TakesTheNewPlayersValue_OrIsClamped_WithOneLineNamingIt(string good, string bad, string field)
    {
        using var sandbox = new SaveStoreSandbox();
        Assert.Contains(good, GoodJson);
        WriteJson(sandbox.SavePath, GoodJson.Replace(good, bad));
        SavedData newPlayer = GameDefaults.NewPlayerSave();

        SaveManager.Init(newPlayer);

        var entry = Assert.Single(sandbox.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains($": {field} ", entry.Message);
        SavedData expected = Good;
        expected.childRockets = new List<int>(Good.childRockets);
        switch (field)
        {
            case "playerData.damage": expected.playerData.damage = GameDefaults.Damage; break;
            case "playerData.fireRate": expected.playerData.fireRate = GameDefaults.FireRate; break;
            case "playerData.boostedSpeed": expected.playerData.boostedSpeed = GameDefaults.BoostedSpeed; break;
            case "uiLevelIndex": expected.uiLevelIndex = bad.Contains('-') ? 0 : bad.Contains("2147483647") ? SavedData.MaxLevelNumber : 6; break;
            case "currentLevelIndex": expected.currentLevelIndex = 0; break;
            case "uiData.unlockedLevel": expected.uiData.unlockedLevel = UIData.MaxUnlockedLevel; break;
            case "menuData.soundEnabled": expected.menuData.soundEnabled = newPlayer.menuData.soundEnabled; break;
            case "childRockets": expected.childRockets = bad == "" ? new List<int>() : new List<int> { 3, 1 }; break;
        }
        if (bad.Contains("\"damage\":9999"))
            expected.playerData.damage = 20;
        SaveStoreSandbox.AssertSameRecord(expected, SaveManager.SavedData);
        Assert.DoesNotContain(sandbox.Folder.Names(), n => n.Contains(".corrupt-"));
    }

    [Fact]
    public void ALevelNumberAtTheTop_DoesNotWrapWhenTheNextLevelIsWon()
    {
        using var sandbox = new SaveStoreSandbox();
        WriteJson(sandbox.SavePath, GoodJson.Replace("\"uiLevelIndex\":6", "\"uiLevelIndex\":2147483647"));
        SaveManager.Init(GameDefaults.NewPlayerSave());

        Assert.True(SaveManager.SavedData.uiLevelIndex + 1 > SaveManager.SavedData.uiLevelIndex);
    }

    // A file from another build: keys this one does not know, at the top and inside a sub-record,
    // even with text this build could not hold, are ignored; the file is read as good.
    [Fact]
    public void UnknownKeys_AreIgnored_AndNothingIsSetAside()
    {
        using var sandbox = new SaveStoreSandbox();
        string json = GoodJson
            .Replace("{\"uiLevelIndex\"", "{\"season\":{\"pass\":[1,2,{\"x\":\"\\ud800\"}]},\"uiLevelIndex\"")
            .Replace("\"boostedSpeed\":4.5", "\"boostedSpeed\":4.5,\"shield\":2,\"\\udc00\":1");
        WriteJson(sandbox.SavePath, json);
        File.WriteAllText(sandbox.BackupPath, Saver.ToFileText(SaveStoreSandbox.Sample()));

        SaveManager.Init(GameDefaults.NewPlayerSave());

        SaveStoreSandbox.AssertSameRecord(Good, SaveManager.SavedData);
        Assert.Empty(sandbox.Log.Entries);
        Assert.Equal(new[] { "data.ksv", "data.ksv.bak" }, sandbox.Folder.Names());
        // Read as good, so it is what the next save keeps as the backup.
        SaveManager.SaveLocal();
        Assert.Equal(Base64Encryptor.Encrypt(json), File.ReadAllText(sandbox.BackupPath));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true}}")]
    [InlineData("{\"uiLevelIndex\":\"7\",\"playerData\":{}}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"childRockets\":[],\"uiLevelIndex\":-3}")]
    public void AFileWithNoProgress_IsDamaged_AndTheBackupIsUsedAndKept(string json)
    {
        using var sandbox = new SaveStoreSandbox();
        WriteJson(sandbox.SavePath, json);
        sandbox.WriteFile(sandbox.BackupPath, Good);
        byte[] backup = File.ReadAllBytes(sandbox.BackupPath);

        SaveManager.Init(GameDefaults.NewPlayerSave());
        SaveManager.SaveLocal();

        SaveStoreSandbox.AssertSameRecord(Good, SaveManager.SavedData);
        Assert.Contains("backup", Assert.Single(sandbox.Log.Entries).Message);
        Assert.Equal(backup, File.ReadAllBytes(sandbox.BackupPath));
        Assert.Single(sandbox.Folder.Names(), n => n.StartsWith("data.ksv.corrupt-", StringComparison.Ordinal));
    }

    // Some progress, mended from the backup: it is played, but the repaired file itself never goes
    // over the last good state.
    [Fact]
    public void ARepairedFile_NeverReplacesTheBackup()
    {
        using var sandbox = new SaveStoreSandbox();
        WriteJson(sandbox.SavePath, "{\"uiLevelIndex\":7}");
        sandbox.WriteFile(sandbox.BackupPath, Good);
        byte[] backup = File.ReadAllBytes(sandbox.BackupPath);

        SaveManager.Init(GameDefaults.NewPlayerSave());
        SaveManager.SaveLocal();

        Assert.Equal(7, SaveManager.SavedData.uiLevelIndex);
        Assert.Equal(Good.playerData, SaveManager.SavedData.playerData);
        Assert.Equal(Good.childRockets, SaveManager.SavedData.childRockets);
        // Not at a scene change either, when the store reads its own file again.
        SaveManager.Init(GameDefaults.NewPlayerSave());
        SaveManager.SaveLocal();
        Assert.Equal(backup, File.ReadAllBytes(sandbox.BackupPath));
        // Once a level is won the record is the run's own, and from then on the backup follows it.
        SaveManager.SavedData.uiLevelIndex = 8;
        SaveManager.SaveLocal();
        Assert.Equal(backup, File.ReadAllBytes(sandbox.BackupPath));
        SaveManager.SaveLocal();
        Assert.Equal(8, Saver.Load<SavedData>(sandbox.BackupPath).uiLevelIndex);
    }

    private static readonly SavedData Backup =
        new(new PlayerData(30, 0.5f, 6f), 5, 4, new MenuData(true, false), new UIData(2), new List<int> { 4, 2, 1 });

    // A field of progress that does not read, beside a good backup: it takes the backup's value
    // (never the new player's), the game resumes no lower than the backup, and the backup outlives
    // every save of the run until a level is won.
    [Theory]
    [InlineData("\"uiLevelIndex\":6,", "", "uiLevelIndex")] // missing
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelindex\":6", "uiLevelIndex")] // renamed
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":\"6\"", "uiLevelIndex")]
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":\"NaN\"", "uiLevelIndex")]
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":-5", "uiLevelIndex")]
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":2147483647", "uiLevelIndex")]
    [InlineData("\"uiLevelIndex\":6", "\"uiLevelIndex\":2", "uiLevelIndex")] // below the backup's
    [InlineData("\"currentLevelIndex\":5", "\"currentLevelIndex\":-1", "currentLevelIndex")]
    [InlineData("\"currentLevelIndex\":5,", "", "currentLevelIndex")]
    [InlineData(",\"childRockets\":[3,1]", "", "childRockets")]
    [InlineData("[3,1]", "{\"0\":3}", "childRockets")]
    [InlineData("[3,1]", "[3,\"x\"]", "childRockets")]
    [InlineData("\"damage\":20", "\"damage\":0", "playerData.damage")]
    [InlineData("\"fireRate\":0.75", "\"fireRate\":\"NaN\"", "playerData.fireRate")]
    [InlineData("{\"damage\":20,\"fireRate\":0.75,\"boostedSpeed\":4.5}", "[]", "playerData")]
    public void ABadFieldOfProgress_TakesTheBackupsValue_AndTheBackupOutlivesTheRunsSaves(string good, string bad, string field)
    {
        using var sandbox = new SaveStoreSandbox();
        Assert.Contains(good, GoodJson);
        WriteJson(sandbox.SavePath, GoodJson.Replace(good, bad));
        sandbox.WriteFile(sandbox.BackupPath, Backup);
        byte[] backup = File.ReadAllBytes(sandbox.BackupPath);

        SaveManager.Init(GameDefaults.NewPlayerSave());

        SavedData expected = Good;
        expected.childRockets = new List<int>(Good.childRockets);
        switch (field)
        {
            case "uiLevelIndex" when bad.EndsWith(":2", StringComparison.Ordinal):
                (expected.uiLevelIndex, expected.currentLevelIndex) = (Backup.uiLevelIndex, Backup.currentLevelIndex);
                break;
            case "uiLevelIndex": expected.uiLevelIndex = Backup.uiLevelIndex; break;
            case "currentLevelIndex": expected.currentLevelIndex = Backup.currentLevelIndex; break;
            case "childRockets": expected.childRockets = new List<int>(Backup.childRockets); break;
            case "playerData.damage": expected.playerData.damage = Backup.playerData.damage; break;
            case "playerData.fireRate": expected.playerData.fireRate = Backup.playerData.fireRate; break;
            case "playerData": expected.playerData = Backup.playerData; break;
        }
        SaveStoreSandbox.AssertSameRecord(expected, SaveManager.SavedData);
        Assert.True(SaveManager.SavedData.uiLevelIndex >= Backup.uiLevelIndex);
        var entry = Assert.Single(sandbox.Log.Entries);
        Assert.Contains($": {field}", entry.Message);
        Assert.Contains("backup's", entry.Message);

        // Scene after scene: saved, read again, saved; the good backup stays as it is.
        for (int scene = 0; scene < 3; scene++)
        {
            SaveManager.SaveLocal();
            SaveManager.Init(GameDefaults.NewPlayerSave());
            Assert.Equal(backup, File.ReadAllBytes(sandbox.BackupPath));
            Assert.True(SaveManager.SavedData.uiLevelIndex >= Backup.uiLevelIndex);
        }
    }

    // A damaged file that cannot be renamed or replaced, beside a good backup, over three scenes.
    [ImmutableFileFact]
    public void ADamagedFileThatCannotBeMoved_LeavesTheBackupAlone_AndTheRunKeepsItsProgress()
    {
        using var sandbox = new SaveStoreSandbox();
        WriteJson(sandbox.SavePath, "{\"uiLevelIndex\":");
        sandbox.WriteFile(sandbox.BackupPath, Good);
        byte[] backup = File.ReadAllBytes(sandbox.BackupPath);
        ImmutableFile.Set(sandbox.SavePath, true);
        try
        {
            SaveManager.Init(GameDefaults.NewPlayerSave());
            SaveStoreSandbox.AssertSameRecord(Good, SaveManager.SavedData);
            for (int scene = 0; scene < 3; scene++)
            {
                SaveManager.SavedData.uiLevelIndex++;
                SaveManager.SaveLocal();
                SaveManager.Init(GameDefaults.NewPlayerSave());
            }

            Assert.Equal(Good.uiLevelIndex + 3, SaveManager.SavedData.uiLevelIndex);
            Assert.Equal(backup, File.ReadAllBytes(sandbox.BackupPath));
            Assert.Equal(new[] { "data.ksv", "data.ksv.bak" }, sandbox.Folder.Names());
        }
        finally
        {
            ImmutableFile.Set(sandbox.SavePath, false);
        }
        // Once the file can be replaced again, the progress reaches it and the backup is still the old good one.
        SaveManager.SaveLocal();
        Assert.Equal(Good.uiLevelIndex + 3, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
        Assert.Equal(backup, File.ReadAllBytes(sandbox.BackupPath));
    }
}
