using System.Text;
using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.Services;

public class PreferenceStoreTests
{
    [Fact]
    public void NoFile_StartsEmpty_WithoutWritingOrLogging()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();
        var store = new PreferenceStore(temp.File("prefs.json"), log);

        Assert.Equal(7, store.GetInt("coin", 7));
        Assert.Equal(1f, store.GetFloat("VolumeKEY", 1f));
        Assert.False(store.HasKey("coin"));
        store.Flush();
        store.Tick(5f);

        Assert.Empty(temp.Names());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Flush_WritesTheDocumentedShape_AndANewStoreReadsItBack()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path, new MemoryLog());
        store.SetInt("coin", 1250);
        store.SetInt("MuteKEY", 1);
        store.SetFloat("VolumeKEY", 0.5f);

        store.Flush();

        // Keys in ordinal order, so the file does not churn with dictionary order.
        Assert.Equal("{\"ints\":{\"MuteKEY\":1,\"coin\":1250},\"floats\":{\"VolumeKEY\":0.5}}", File.ReadAllText(path));
        var reread = new PreferenceStore(path, new MemoryLog());
        Assert.Equal(1250, reread.GetInt("coin"));
        Assert.Equal(1, reread.GetInt("MuteKEY"));
        Assert.Equal(0.5f, reread.GetFloat("VolumeKEY"));
        Assert.False(reread.IsDirty);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(16777215f)]
    public void Floats_RoundTripBitForBit(float value)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path, new MemoryLog());
        store.SetFloat("v", value);
        store.Flush();

        var log = new MemoryLog();
        float back = new PreferenceStore(path, log).GetFloat("v", 42f);

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        Assert.Empty(log.Entries);
    }

    // Frame times after one change; the file must appear exactly at the tick that completes a
    // second of unscaled time, and not before. Bad frame times (NaN, negative) count as nothing.
    [Theory]
    [InlineData(new[] { 0.5f, 0.49f, 0.02f }, 2)]
    [InlineData(new[] { 1f }, 0)]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 3)]
    [InlineData(new[] { 0.9f, float.NaN, -5f, 0.1f }, 3)]
    [InlineData(new[] { 0.3f, 0.3f, 0.3f }, -1)]
    public void Tick_WritesOnceASecondAfterTheFirstChange(float[] frames, int writtenAtFrame)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path, new MemoryLog());

        for (int i = 0; i < frames.Length; i++)
        {
            // Changes keep coming every frame; they must not push the write back.
            store.SetInt("coin", i + 1);
            store.Tick(frames[i]);
            bool shouldExist = writtenAtFrame >= 0 && i >= writtenAtFrame;
            Assert.True(File.Exists(path) == shouldExist, $"after frame {i}: file exists = {File.Exists(path)}");
            if (i == writtenAtFrame)
                Assert.Equal(i + 1, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
        }
    }

    [Fact]
    public void AfterAWrite_NothingIsWrittenUntilTheNextChange()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path, new MemoryLog());
        store.SetInt("coin", 1);
        store.Tick(1f);
        File.Delete(path);

        store.Tick(10f);
        store.SetInt("coin", 1); // same value: no change
        store.Tick(10f);
        store.Flush();
        Assert.False(File.Exists(path));

        store.SetInt("coin", 2);
        store.Tick(0.5f);
        Assert.False(File.Exists(path));
        store.Tick(0.5f);
        Assert.Equal(2, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
    }

    [Fact]
    public void AKeyHoldsOneKindOfValue_AndDeleteRemovesItFromTheFile()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path, new MemoryLog());
        store.SetFloat("x", 2.5f);
        store.SetInt("x", 3);
        // The float is gone; what is read as a float is the int.
        Assert.Equal(3f, store.GetFloat("x", -1f));
        store.SetInt("y", 4);
        store.SetFloat("y", 4.5f);
        Assert.Equal(-1, store.GetInt("y", -1));
        store.SetInt("gone", 1);
        store.Flush();
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Flush();

        var reread = new PreferenceStore(path, new MemoryLog());
        Assert.Equal(3, reread.GetInt("x"));
        Assert.Equal(3f, reread.GetFloat("x", -1f));
        Assert.Equal(4.5f, reread.GetFloat("y"));
        Assert.Equal(-1, reread.GetInt("y", -1));
        Assert.False(reread.HasKey("gone"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"coin\":12")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("{\"ints\":{\"coin\":1.5}}")]
    [InlineData("{\"ints\":{\"coin\":99999999999}}")]
    [InlineData("{\"floats\":{\"VolumeKEY\":\"loud\"}}")]
    [InlineData("\u00ff\u00fe garbage")]
    public void UnreadableFile_IsSetAside_AndTheStoreStartsEmpty(string content)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        byte[] bytes = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.False(store.HasKey("coin"));
        Assert.False(store.HasKey("VolumeKEY"));
        Assert.Single(log.Entries);
        string asideName = Assert.Single(temp.Names());
        Assert.StartsWith("prefs.json.corrupt-", asideName);
        Assert.Equal(bytes, File.ReadAllBytes(temp.File(asideName)));

        store.SetInt("coin", 5);
        store.Flush();
        Assert.Equal(5, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
    }

    [Fact]
    public void AFolderInPlaceOfTheFile_IsSetAside()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        Directory.CreateDirectory(path);
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);
        store.SetInt("coin", 5);
        store.Flush();

        Assert.Single(log.Entries);
        Assert.Equal(5, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
        Assert.Contains(temp.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void FailedWrites_LogOnce_NeverThrow_AndRetryUntilTheyWork()
    {
        using var temp = new TempFolder();
        string blocker = temp.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "prefs.json");
        var log = new MemoryLog();
        var store = new PreferenceStore(path, log);

        store.SetInt("coin", 9);
        for (int i = 0; i < 5; i++)
            store.Tick(1f);
        store.Flush();

        Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("coin"));

        File.Delete(blocker);
        store.Tick(0.5f);
        Assert.False(File.Exists(path));
        store.Tick(0.5f);
        Assert.False(store.IsDirty);
        Assert.Equal(9, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void LaterWrites_ReplaceTheFileEachTime_AndAFolderRemovedBetweenThemIsMadeAgain()
    {
        using var temp = new TempFolder();
        string folder = temp.File("data");
        string path = System.IO.Path.Combine(folder, "prefs.json");
        var log = new MemoryLog();
        var store = new PreferenceStore(path, log);

        for (int coins = 1; coins <= 4; coins++)
        {
            store.SetInt("coin", coins);
            store.Flush();
            Assert.False(store.IsDirty);
            Assert.Equal(coins, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
            // Each write keeps the file it replaces as the backup.
            Assert.Equal(coins == 1 ? new[] { "prefs.json" } : new[] { "prefs.json", "prefs.json.bak" },
                Directory.GetFileSystemEntries(folder).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));
            if (coins > 1)
                Assert.Equal($"{{\"ints\":{{\"coin\":{coins - 1}}},\"floats\":{{}}}}", File.ReadAllText(path + ".bak"));
        }

        Directory.Delete(folder, recursive: true);
        store.SetInt("coin", 5);
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Single(log.Entries);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(5, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
        Assert.Single(log.Entries);
    }
}

public class PreferenceStoreInBackgroundTests
{
    [Fact]
    public void Writes_HandedToTheWriterThread_LandInOrder_AndFlushLeavesTheLatestValues()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var log = new MemoryLog();
        var store = new PreferenceStore(path, log) { WriteInBackground = true };

        // A change every frame for a while, as coins in play: each second's write goes to the
        // writer, and a newer one never lands under an older one.
        for (int frame = 1; frame <= 600; frame++)
        {
            store.SetInt("coin", frame);
            store.Tick(1f / 60f);
            if (frame % 100 == 0 && File.Exists(path))
                Assert.InRange(new PreferenceStore(path, new MemoryLog()).GetInt("coin"), 1, frame);
        }
        store.SetFloat("VolumeKEY", 0.25f);
        store.Flush();

        Assert.False(store.IsDirty);
        var reread = new PreferenceStore(path, new MemoryLog());
        Assert.Equal(600, reread.GetInt("coin"));
        Assert.Equal(0.25f, reread.GetFloat("VolumeKEY"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, temp.Names());
        // The backup is the write before the last: a background one, from before the volume changed.
        var backup = new PreferenceStore(path + ".bak", new MemoryLog());
        Assert.InRange(backup.GetInt("coin"), 1, 600);
        Assert.False(backup.HasKey("VolumeKEY"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AFailedWriteOnTheWriterThread_IsLoggedOnce_KeepsTheValues_AndIsTriedAgain()
    {
        using var temp = new TempFolder();
        string blocker = temp.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "prefs.json");
        var log = new MemoryLog();
        var store = new PreferenceStore(path, log) { WriteInBackground = true };

        store.SetInt("coin", 9);
        for (int i = 0; i < 5; i++)
        {
            store.Tick(1f);
            store.Flush();
        }

        Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
        Assert.True(store.IsDirty);

        File.Delete(blocker);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(9, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
        Assert.Single(log.Entries);
    }

    // A simulation's store: its ticks and flushes write nothing, what the file would hold is at
    // hand, and one write at the end leaves the file the values and the old file as the backup.
    [Fact]
    public void HeldWrites_GoToTheFileOnceAtTheEnd_AsTheLastWriteWouldHaveLeftIt()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path, "{\"ints\":{\"coin\":1},\"floats\":{}}");
        var store = new PreferenceStore(path, new MemoryLog()) { HoldWrites = true };
        Assert.Null(store.HeldFile());

        store.SetInt("coin", 5);
        store.Tick(2f);
        store.SetInt("coin", 6); // not written yet: under a second since the change
        store.Tick(0.1f);

        Assert.Equal("{\"ints\":{\"coin\":5},\"floats\":{}}", Encoding.UTF8.GetString(store.HeldFile()!));
        store.Flush();
        Assert.Equal("{\"ints\":{\"coin\":6},\"floats\":{}}", Encoding.UTF8.GetString(store.HeldFile()!));
        Assert.Equal(new[] { "prefs.json" }, temp.Names());

        store.WriteHeld();
        Assert.Equal("{\"ints\":{\"coin\":6},\"floats\":{}}", File.ReadAllText(path));
        Assert.Equal("{\"ints\":{\"coin\":1},\"floats\":{}}", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void HeldWrites_WithNothingChanged_WriteNothing()
    {
        using var temp = new TempFolder();
        var store = new PreferenceStore(temp.File("prefs.json"), new MemoryLog()) { HoldWrites = true };
        store.GetInt("coin");
        store.Flush();
        store.WriteHeld();
        Assert.Empty(temp.Names());
    }
}
