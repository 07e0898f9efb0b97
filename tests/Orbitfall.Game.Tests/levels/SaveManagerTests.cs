using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class SaveManagerTests
{
    [Fact]
    public void Init_WithoutFile_TakesTheDefaults_KeepsTheirList_AndWritesNothing()
    {
        using var sandbox = new SaveStoreSandbox();
        SavedData defaults = SaveStoreSandbox.Sample();

        SaveManager.Init(defaults);

        SaveStoreSandbox.AssertSameRecord(defaults, SaveManager.SavedData);
        Assert.Same(defaults.childRockets, SaveManager.SavedData.childRockets);
        Assert.Empty(sandbox.Folder.Names());
        Assert.Empty(sandbox.Log.Entries);
    }

    [Fact]
    public void Init_WithoutFile_AndDefaultsWithoutAList_GivesAnEmptyList()
    {
        using var sandbox = new SaveStoreSandbox();

        SaveManager.Init(default);

        Assert.NotNull(SaveManager.SavedData.childRockets);
        Assert.Empty(SaveManager.SavedData.childRockets);
    }

    [Fact]
    public void Init_WithFile_TakesTheFile_AndIgnoresTheDefaults()
    {
        using var sandbox = new SaveStoreSandbox();
        var onFile = new SavedData(new PlayerData(99, 0.5f, 7f), 40, 9, new MenuData(false, true), new UIData(6), new List<int> { 5, 5 });
        sandbox.WriteFile(sandbox.SavePath, onFile);

        SaveManager.Init(SaveStoreSandbox.Sample());

        SaveStoreSandbox.AssertSameRecord(onFile, SaveManager.SavedData);
        Assert.Empty(sandbox.Log.Entries);
    }

    [Fact]
    public void ChangesInPlace_ReachTheFile_AndEveryInitReReadsIt()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample());

        SaveManager.SavedData.uiLevelIndex = 8;
        SaveManager.SavedData.playerData.damage = 30;
        SaveManager.SaveLocal();
        SaveManager.SavedData.uiLevelIndex = 1000; // never saved
        SaveManager.Init(SaveStoreSandbox.Sample());

        Assert.Equal(8, SaveManager.SavedData.uiLevelIndex);
        Assert.Equal(30, SaveManager.SavedData.playerData.damage);
        SavedData copy = SaveManager.Load();
        copy.uiLevelIndex = 77; // a copy, not the record
        Assert.Equal(8, SaveManager.SavedData.uiLevelIndex);
    }

    [Fact]
    public void OnSave_RunsBeforeSerialising_SoItsChangeIsInTheSameWrite()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample());
        var fleet = new List<int> { 4, 4, 2 };
        int calls = 0;
        void CopyFleet()
        {
            calls++;
            SaveManager.SavedData.childRockets = new List<int>(fleet);
        }
        SaveManager.OnSave += CopyFleet;

        SaveManager.SaveLocal();
        Assert.Equal(new[] { 4, 4, 2 }, Saver.Load<SavedData>(sandbox.SavePath).childRockets);

        SaveManager.OnSave -= CopyFleet;
        fleet.Add(1);
        SaveManager.SaveLocal();

        Assert.Equal(1, calls);
        Assert.Equal(new[] { 4, 4, 2 }, Saver.Load<SavedData>(sandbox.SavePath).childRockets);
    }

    [Fact]
    public void EachSave_KeepsThePreviousFileAsTheBackup()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample(level: 1));
        SaveManager.SaveLocal();
        Assert.False(File.Exists(sandbox.BackupPath));
        byte[] firstFile = File.ReadAllBytes(sandbox.SavePath);

        SaveManager.SavedData.uiLevelIndex = 2;
        SaveManager.SaveLocal();

        Assert.Equal(firstFile, File.ReadAllBytes(sandbox.BackupPath));
        Assert.Equal(2, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
        Assert.Equal(new[] { "data.ksv", "data.ksv.bak" }, sandbox.Folder.Names());
    }
}
