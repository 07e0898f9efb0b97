using System.Text;
using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;
using Orbitfall.Testing;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>
/// Seeded mutations of a save record and of a preference file through their readers: nothing may
/// throw, hang, or hand back NaN or a value out of range, and the good backup beside a damaged save
/// must survive the next save. ORBITFALL_MUTATIONS=N raises the count of each run (see README).
/// </summary>
public class SaveMutationTests
{
    private const int Seed = 20_261_223;

    private static readonly SavedData GoodRecord =
        new(new PlayerData(20, 0.75f, 30f), 9, 5, new MenuData(false, true), new UIData(3), new List<int> { 3, 1, 2 });

    private static readonly string GoodJson = Base64Encryptor.Decrypt(Saver.ToFileText(GoodRecord));

    private const string GoodPreferences =
        "{\"ints\":{\"HapticEnabled\":1,\"MergeButton\":4,\"MuteKEY\":0,\"NewRocketButton\":7,\"coin\":1250}," +
        "\"floats\":{\"EffectsVolume\":0.8,\"MusicVolume\":1,\"VolumeKEY\":0.5}}";

    // Bounded only so a hang fails the test instead of the whole run; no case comes near it.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(5);

    [Fact]
    public void MutatedSaveRecords_NeverThrowOrGiveAValueOutOfRange()
    {
        int count = JsonMutator.Count(3000);
        SavedData newPlayer = GameDefaults.NewPlayerSave();
        RunGuarded(() =>
        {
            int decoded = 0;
            for (int i = 0; i < count; i++)
            {
                int seed = Seed + i;
                // Most cases damage the JSON inside; some damage the Base64 text of the file itself.
                string file = i % 4 == 3
                    ? Encoding.Latin1.GetString(JsonMutator.MutateBytes(Encoding.ASCII.GetBytes(Saver.ToFileText(GoodRecord)), seed))
                    : Base64Encryptor.Encrypt(JsonMutator.Mutate(GoodJson, seed));
                var report = new SaveReadReport();
                SavedData read;
                try
                {
                    read = Saver.FromFileText(file, newPlayer, report);
                }
                catch (Exception e) when (e is FormatException or ArgumentException or System.Text.Json.JsonException)
                {
                    continue; // a damaged file, which the store sets aside
                }
                decoded++;
                AssertSane(read, $"seed {seed}: {Shorten(file)}");
                Assert.All(report.Problems, p => Assert.DoesNotContain('\n', p));
            }
            Assert.True(decoded > count / 4, $"only {decoded} of {count} mutations decoded: the generator damages too much to reach the fields");
        });
    }

    // The whole store, with files: a good backup beside each mutated save, then the saves and
    // re-reads of a few scenes. Whatever the mutation, the game resumes no lower than the backup,
    // and the backup stays on disk; when the file needed a field of progress mended, the backup
    // is still the good one byte for byte.
    [Fact]
    public void MutatedSaves_BesideAGoodBackup_NeverLoseTheBackupOrGoBelowIt()
    {
        int count = JsonMutator.Count(3000) / 10;
        RunGuarded(() =>
        {
            using var sandbox = new SaveStoreSandbox();
            string backupBytes = Saver.ToFileText(GoodRecord);
            string repairPrefix = $"'{sandbox.SavePath}': ";
            int mended = 0;
            for (int i = 0; i < count; i++)
            {
                int seed = Seed + 1_000_000 + i;
                foreach (string name in sandbox.Folder.Names())
                    File.Delete(sandbox.Folder.File(name));
                File.WriteAllText(sandbox.SavePath, Base64Encryptor.Encrypt(JsonMutator.Mutate(GoodJson, seed)));
                File.WriteAllText(sandbox.BackupPath, backupBytes);
                sandbox.Log.Clear();
                // As a new process would: a run of its own reads the files.
                _ = new World();
                SaveManager.Configure(sandbox.Folder.Path, sandbox.Log);

                SaveManager.Init(GameDefaults.NewPlayerSave());
                AssertSane(SaveManager.SavedData, $"seed {seed}");
                Assert.True(SaveManager.SavedData.uiLevelIndex >= GoodRecord.uiLevelIndex,
                    $"seed {seed}: resumed at level {SaveManager.SavedData.uiLevelIndex}, below the backup's {GoodRecord.uiLevelIndex}");
                bool progressMended = sandbox.Log.Entries.Any(e => e.Message.StartsWith(repairPrefix, StringComparison.Ordinal)
                    && !e.Message.StartsWith(repairPrefix + "menuData", StringComparison.Ordinal));
                for (int scene = 0; scene < 3; scene++)
                {
                    SaveManager.SaveLocal();
                    SaveManager.Init(GameDefaults.NewPlayerSave());
                }

                var report = new SaveReadReport();
                SavedData backup = Saver.Load(sandbox.BackupPath, GameDefaults.NewPlayerSave(), report);
                Assert.True(report.IsClean, $"seed {seed}: the backup is no longer a good record: {string.Join("; ", report.Problems)}");
                AssertSane(backup, $"seed {seed}");
                Assert.True(backup.uiLevelIndex >= GoodRecord.uiLevelIndex, $"seed {seed}: the backup went down to level {backup.uiLevelIndex}");
                Assert.True(SaveManager.SavedData.uiLevelIndex >= GoodRecord.uiLevelIndex, $"seed {seed}: level {SaveManager.SavedData.uiLevelIndex} after the saves");
                if (progressMended)
                {
                    mended++;
                    Assert.True(File.ReadAllText(sandbox.BackupPath) == backupBytes, $"seed {seed}: a mended record replaced the good backup");
                }
            }
            Assert.True(mended > count / 10, $"only {mended} of {count} mutations needed a field mended: the test proves little");
        });
    }

    [Fact]
    public void MutatedPreferenceFiles_NeverThrow_KeepNoNaN_AndWriteBackCleanly()
    {
        int count = JsonMutator.Count(3000);
        RunGuarded(() =>
        {
            using var folder = new TempFolder();
            string path = folder.File("preferences.json");
            for (int i = 0; i < count; i++)
            {
                int seed = Seed + 2_000_000 + i;
                foreach (string name in folder.Names())
                    File.Delete(folder.File(name));
                File.WriteAllText(path, JsonMutator.Mutate(GoodPreferences, seed));
                var log = new MemoryLog();

                var store = new PreferenceStore(path, log);

                foreach (var (key, value) in store.Floats)
                    Assert.True(float.IsFinite(value), $"seed {seed}: float '{key}' read as {value}");
                Assert.All(log.Entries, e => Assert.DoesNotContain('\n', e.Message));
                if (i % 5 != 0)
                    continue; // a write goes to the disk and waits for it: every fifth case is enough
                store.SetInt("coin", store.GetInt("coin") + 1);
                store.Flush();
                var again = new MemoryLog();
                _ = new PreferenceStore(path, again);
                Assert.True(again.Entries.Count == 0, $"seed {seed}: what the store wrote does not read back cleanly: {string.Join("; ", again.Entries.Select(e => e.Message))}");
            }
        });
    }

    private static void AssertSane(SavedData d, string what)
    {
        Assert.True(d.uiLevelIndex is >= 0 and <= SavedData.MaxLevelNumber, $"{what}: uiLevelIndex {d.uiLevelIndex}");
        Assert.True(d.currentLevelIndex is >= 0 and <= SavedData.MaxLevelNumber, $"{what}: currentLevelIndex {d.currentLevelIndex}");
        Assert.True(d.playerData.damage is >= 1 and <= PlayerData.MaxDamage, $"{what}: damage {d.playerData.damage}");
        Assert.True(float.IsFinite(d.playerData.fireRate) && d.playerData.fireRate > 0 && d.playerData.fireRate <= PlayerData.MaxFireRate,
            $"{what}: fireRate {d.playerData.fireRate}");
        Assert.True(float.IsFinite(d.playerData.boostedSpeed) && d.playerData.boostedSpeed >= 0 && d.playerData.boostedSpeed <= PlayerData.MaxBoostedSpeed,
            $"{what}: boostedSpeed {d.playerData.boostedSpeed}");
        Assert.True(d.uiData.unlockedLevel is >= 0 and <= UIData.MaxUnlockedLevel, $"{what}: unlockedLevel {d.uiData.unlockedLevel}");
        Assert.NotNull(d.childRockets);
    }

    private static void RunGuarded(Action body)
    {
        var run = Task.Run(body);
        Assert.True(run.Wait(HangGuard), "a mutation hung the reader");
        run.GetAwaiter().GetResult();
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
