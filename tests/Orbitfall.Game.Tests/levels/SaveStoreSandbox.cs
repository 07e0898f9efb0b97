using Orbitfall.Engine;
using Orbitfall.Testing;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>
/// The save store of a new world (a run of its own) pointed at a fresh folder with a recording log.
/// A test that makes its own world after the sandbox points that world's store here with <see cref="Configure"/>.
/// </summary>
public sealed class SaveStoreSandbox : IDisposable
{
    private readonly TempFolder _folder = new();

    public SaveStoreSandbox()
    {
        _ = new World();
        Configure();
    }

    /// <summary>Points the current world's save store at the sandbox's folder.</summary>
    public void Configure() => SaveManager.Configure(_folder.Path, Log);

    public MemoryLog Log { get; } = new();
    public TempFolder Folder => _folder;
    public string SavePath => Path.Combine(_folder.Path, SaveManager.FileName);
    public string BackupPath => SavePath + ".bak";

    /// <summary>A record with every field away from its zero value.</summary>
    public static SavedData Sample(int level = 3) =>
        new(new PlayerData(12, 1.25f, 0.1f), level, 2, new MenuData(true, false), new UIData(4), new List<int> { 1, 2, 3 });

    public static void AssertSameRecord(SavedData expected, SavedData actual)
    {
        Assert.Equal(expected.uiLevelIndex, actual.uiLevelIndex);
        Assert.Equal(expected.currentLevelIndex, actual.currentLevelIndex);
        Assert.Equal(expected.playerData, actual.playerData);
        Assert.Equal(expected.menuData, actual.menuData);
        Assert.Equal(expected.uiData, actual.uiData);
        Assert.NotNull(actual.childRockets);
        Assert.Equal(expected.childRockets ?? new List<int>(), actual.childRockets);
    }

    /// <summary>Writes a save file as the game would, without going through the store.</summary>
    public void WriteFile(string path, SavedData data) => File.WriteAllText(path, Saver.ToFileText(data));

    public void Dispose()
    {
        _folder.Dispose();
    }
}
