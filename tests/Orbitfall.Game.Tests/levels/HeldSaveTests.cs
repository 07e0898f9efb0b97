/*
 * Checks how SaveManager behaves while HoldWrites is on: SaveLocal keeps the record in memory,
 * Init reads that record back, and WriteHeld puts it on disk in one write. The manager is static,
 * so each test opens a sandbox before touching it, then turns holding on before the first Init.
 */
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>Simulations keep the save in memory and write it once: the record must read as if every save had gone to the file.</summary>
public class HeldSaveTests
{
    [Fact]
    public void Held_saves_touch_no_file_and_every_init_reads_the_last_one_back()
    {
        using var sandbox = new SaveStoreSandbox();
        var onFile = SaveStoreSandbox.Sample(level: 4);
        sandbox.WriteFile(sandbox.SavePath, onFile);
        byte[] before = File.ReadAllBytes(sandbox.SavePath);
        SaveManager.HoldWrites = true;
        SaveManager.Init(SaveStoreSandbox.Sample());
        // Loading the file does not count as a save, so nothing is held until the first SaveLocal.
        Assert.Null(SaveManager.HeldFile());

        SaveManager.SavedData.uiLevelIndex = 8;
        SaveManager.SaveLocal();
        SaveManager.SavedData.uiLevelIndex = 1000; // never saved
        // Init drops the live 1000 and takes the held record, so the level is 8 again, not the 4
        // still in the file.
        SaveManager.Init(SaveStoreSandbox.Sample());

        Assert.Equal(8, SaveManager.SavedData.uiLevelIndex);
        Assert.Equal(before, File.ReadAllBytes(sandbox.SavePath));
        Assert.False(File.Exists(sandbox.BackupPath));
        // What the file would hold, byte for byte.
        SaveManager.SavedData.uiLevelIndex = 9;
        SaveManager.SaveLocal();
        var expected = SaveManager.SavedData;
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Saver.ToFileText(expected)), SaveManager.HeldFile());
    }

    [Fact]
    public void Written_once_at_the_end_the_file_holds_the_last_save_and_the_backup_the_file_it_replaced()
    {
        using var sandbox = new SaveStoreSandbox();
        sandbox.WriteFile(sandbox.SavePath, SaveStoreSandbox.Sample(level: 4));
        byte[] before = File.ReadAllBytes(sandbox.SavePath);
        SaveManager.HoldWrites = true;
        SaveManager.Init(SaveStoreSandbox.Sample());
        for (int level = 5; level <= 7; level++)
        {
            SaveManager.SavedData.uiLevelIndex = level;
            SaveManager.SaveLocal();
            // Re-reading after each save makes the next round build on the held record, as a new
            // scene would.
            SaveManager.Init(SaveStoreSandbox.Sample());
        }

        SaveManager.WriteHeld();

        Assert.False(SaveManager.HoldWrites);
        Assert.Equal(7, Saver.Load<SavedData>(sandbox.SavePath).uiLevelIndex);
        // The backup is the level 4 file, not level 6: the saves in between never reached the
        // disk.
        Assert.Equal(before, File.ReadAllBytes(sandbox.BackupPath));
        Assert.Empty(sandbox.Log.Entries);
    }

    [Fact]
    public void Nothing_saved_writes_nothing()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.HoldWrites = true;
        SaveManager.Init(SaveStoreSandbox.Sample());

        SaveManager.WriteHeld();

        Assert.Empty(sandbox.Folder.Names());
    }
}
