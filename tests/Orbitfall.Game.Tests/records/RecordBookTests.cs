/*
 * Checks how RecordBook merges wins, counts statistics, and copes with damaged files and
 * interrupted writes. The book is static, so the constructor points it at a fresh temporary folder
 * for every test through Reopen. Within a test, Flush puts the changes on disk and Reopen reads
 * them back, and only what passed through the file counts after that. Problems met while reading
 * show up in _log, which keeps its entries across every Reopen of one test.
 */
using GameCore.Records;
using GameCore.Tests.Levels;
using Orbitfall.Engine;
using Orbitfall.Testing;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Records;

public sealed class RecordBookTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public RecordBookTests() => Reopen();

    private string BookPath => Path.Combine(_folder.Path, RecordBook.FileName);

    // As a new process would: the book read again from the file.
    private void Reopen()
    {
        _ = new World();
        RecordBook.Configure(_folder.Path, _log);
    }

    public void Dispose()
    {
        _folder.Dispose();
    }

    [Fact]
    public void Each_part_of_a_record_keeps_its_own_best_and_survives_a_restart()
    {
        Assert.False(RecordBook.SubmitWin("Level03", 2, 50.0, 2, 4), "a first win beats nothing");
        Assert.True(RecordBook.SubmitWin("Level03", 2, 61.0, 3, 6), "more stars is a new best");
        Assert.False(RecordBook.SubmitWin("Level03", 2, 70.0, 1, 9), "a worse win beats nothing");
        Assert.True(RecordBook.SubmitWin("Level03", 2, 55.0, 1, 3), "fewer crossings is a new best");
        // The same level on another lap has a record of its own, so these better values must not
        // leak into lap 2.
        RecordBook.SubmitWin("Level03", 1, 20.0, 1, 1);
        RecordBook.Add(RecordBook.Won, 5);
        RecordBook.AddSeconds(12.5);
        // Flush has to come before Reopen, which reads the book from the file.
        RecordBook.Flush();
        Reopen();

        // No single win had these values: 50 s comes from the first, 3 stars from the second and 3
        // crossings from the fourth.
        Assert.Equal(new LevelRecord(50f, 3, 3), RecordBook.Get("Level03", 2));
        Assert.Equal(new LevelRecord(20f, 1, 1), RecordBook.Get("Level03", 1));
        Assert.False(RecordBook.Get("Level04", 2).Exists);
        Assert.Equal(5, RecordBook.Stat(RecordBook.Won));
        Assert.Equal(12.5, RecordBook.Seconds, 3);
    }

    [Fact]
    public void A_statistic_is_held_at_the_top_of_its_range_rather_than_wrapping()
    {
        RecordBook.Add(RecordBook.CoinsEarned, int.MaxValue - 1L);
        // The sum would be int.MaxValue + 9, which wraps to a negative number in 32 bits.
        RecordBook.Add(RecordBook.CoinsEarned, 10);
        Assert.Equal(int.MaxValue, RecordBook.Stat(RecordBook.CoinsEarned));
    }

    [Theory]
    [InlineData("\"Level01#1.stars\":9", "stars out of range")]
    [InlineData("\"Level01#1.stars\":0", "no stars")]
    [InlineData("\"Level01#1.crossings\":-3", "crossings below zero")]
    [InlineData("\"Level01#1.stars\":\"three\"", "stars not a number")]
    public void A_bad_entry_loses_its_own_record_and_keeps_the_rest(string badEntry, string what)
    {
        // Two whole records and one statistic; the bad entry then takes the place of the good one
        // with the same key.
        string ints = "\"Level01#1.stars\":2,\"Level01#1.crossings\":3,\"Level02#1.stars\":3,\"Level02#1.crossings\":1,\"stats.won\":7";
        // The bad entry comes last: a key given twice is a bad entry too, whichever is bad.
        string key = badEntry[..badEntry.IndexOf(':', StringComparison.Ordinal)];
        // The key includes both its quotes, so only the exact name matches. For stars, the good
        // entry with 2 is dropped and the one with 9 is put at the end.
        ints = string.Join(',', ints.Split(',').Where(e => !e.StartsWith(key, StringComparison.Ordinal)).Append(badEntry));
        File.WriteAllText(BookPath, "{\"ints\":{" + ints + "},\"floats\":{\"Level01#1.seconds\":40.5,\"Level02#1.seconds\":33}}");
        Reopen();

        // One bad part costs the whole record of Level01, even though its seconds are valid.
        Assert.False(RecordBook.Get("Level01", 1).Exists, what);
        Assert.Equal(new LevelRecord(33f, 3, 1), RecordBook.Get("Level02", 1));
        Assert.Equal(7, RecordBook.Stat(RecordBook.Won));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_book_that_does_not_read_is_set_aside_and_the_backup_takes_its_place()
    {
        RecordBook.SubmitWin("Level05", 1, 44.0, 2, 2);
        RecordBook.Flush();
        RecordBook.SubmitWin("Level06", 1, 39.0, 3, 5);
        RecordBook.Flush(); // the first file is now the backup
        // The JSON breaks off in the middle of a key, so the book cannot be read at all.
        File.WriteAllText(BookPath, "{\"ints\":{\"Level06#1.st");
        Reopen();

        // Level05 was in the first write and therefore in the backup. The damaged file stays in
        // the folder under a name that adds a suffix other than .bak.
        Assert.Equal(new LevelRecord(44f, 2, 2), RecordBook.Get("Level05", 1));
        Assert.Contains(Directory.GetFiles(_folder.Path), f => Path.GetFileName(f).StartsWith(RecordBook.FileName + ".", StringComparison.Ordinal)
            && !f.EndsWith(".bak", StringComparison.Ordinal));
    }

    [Fact]
    public void Setting_a_damaged_save_aside_leaves_the_records_where_they_are()
    {
        RecordBook.SubmitWin("Level02", 1, 30.0, 3, 2);
        RecordBook.Flush();
        SaveManager.Configure(_folder.Path, _log);
        File.WriteAllText(Path.Combine(_folder.Path, SaveManager.FileName), "not a save");
        SaveManager.Init(GameCore.Tuning.GameDefaults.NewPlayerSave());
        // Proves that Init did run into the damaged save; without that the check of the records
        // would show nothing.
        Assert.Contains(_log.Entries, e => e.Message.Contains(SaveManager.FileName, StringComparison.Ordinal));
        Reopen();
        Assert.Equal(new LevelRecord(30f, 3, 2), RecordBook.Get("Level02", 1));
    }

    [Fact]
    public void Killing_the_book_at_any_moment_of_its_write_leaves_a_whole_book()
    {
        string dll = TornWriteTests.LocateStressDll();
        string dotnet = TornWriteTests.LocateDotnetHost();
        // The fixed seed makes each run of the test draw the same numbers, each from 0 to 29.
        var random = new SeededRandom(23);
        int onDisk = 0, afterSave = 0;
        const int kills = 40;
        for (int round = 0; round < kills; round++)
        {
            var run = TornWriteTests.RunChild(dotnet, dll, _folder.Path, random.Next(30), 0, mode: "records");
            Assert.True(run.Errors.Length == 0, $"round {round}: the child logged: {run.Errors}");
            if (run.LastSaved > 0)
                afterSave++;
            // When the child reported no save in this round, the book must still hold what the
            // round before left on disk.
            int low = run.LastSaved > 0 ? run.LastSaved : onDisk;
            Reopen();
            int won = RecordBook.Stat(RecordBook.Won);
            // The kill can fall after a write is on disk but before the child reports it. If it
            // reported 7, the book may hold 7 or 8.
            Assert.True(won == low || won == low + 1, $"round {round}: the book holds win {won}, expected {low} or {low + 1}");
            // The seconds belong to the win number, so a book mixing two writes would not match.
            // The stars are copied from the book itself and so are not compared.
            Assert.Equal(new LevelRecord(Orbitfall.SaveStress.StressRecord.RecordSeconds(won), 3, 0) with { Stars = RecordBook.Get("Level01", 1).Stars },
                RecordBook.Get("Level01", 1));
            Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
            onDisk = won;
        }
        // At least 20 of the 40 kills must follow a save, or the rounds would hardly test an
        // interrupted rewrite.
        Assert.True(afterSave >= kills / 2, $"only {afterSave} kills came after a write");
    }
}
