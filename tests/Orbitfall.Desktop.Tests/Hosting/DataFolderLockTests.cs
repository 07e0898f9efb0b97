using Orbitfall.Desktop.Tests.Window;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>One game per data folder, and a lock that a killed game does not leave behind.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void ASecondClaim_IsRefusedInOneLineNamingTheFolder_UntilTheFirstLetsGo()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        var first = DataFolder.Lock(folder.Path, log, out string? none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(DataFolder.Lock(folder.Path, log, out string? problem));
        Assert.Contains(folder.Path, problem);
        Assert.Contains("in use", problem);
        Assert.DoesNotContain("\n", problem!);

        first!.Dispose();
        // A process that a test beside this one starts meanwhile holds a copy of the handle until
        // its program takes over (the handle closes then): the lock is free a moment later.
        FolderLock? again = null;
        Assert.True(WaitUntil(() => (again = DataFolder.Lock(folder.Path, log, out _)) is not null, TimeSpan.FromSeconds(5)));
        again!.Dispose();
        Assert.Empty(log.Entries);
    }

    // The refusal is one line a terminal can show, however long the folder's path is.
    [Fact]
    public void The_refusal_of_a_folder_in_use_clips_a_long_path()
    {
        using var folder = new TempFolder();
        string deep = folder.Path;
        while (deep.Length < 3800)
            deep = Path.Combine(deep, new string('d', 250));
        Directory.CreateDirectory(deep);
        var log = new MemoryLog();
        using var first = DataFolder.Lock(deep, log, out _);
        Assert.NotNull(first);

        Assert.Null(DataFolder.Lock(deep, log, out string? problem));
        Assert.InRange(problem!.Length, 20, 300);
        Assert.StartsWith("the data folder '" + deep[..100], problem);
        Assert.Contains("' is in use", problem);
    }

    // Deleting or replacing the lock file once freed the folder for a second game.
    [Theory]
    [InlineData("delete")]
    [InlineData("replace")]
    public void The_lock_holds_whatever_becomes_of_the_files_in_the_folder(string what)
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using var first = DataFolder.Lock(folder.Path, log, out _);
        Assert.NotNull(first);
        string lockFile = folder.File(DataFolder.LockFileName);
        foreach (string f in Directory.GetFiles(folder.Path))
            File.Delete(f);
        if (what == "replace")
            File.WriteAllText(lockFile, "someone else's");

        Assert.Null(DataFolder.Lock(folder.Path, log, out string? problem));
        Assert.Contains("in use", problem);
        Assert.Empty(log.Entries);
    }

    // A folder moved, deleted or replaced under a game: the path may be another game's folder by
    // now, so nothing more goes there; paths elsewhere are none of the lock's business.
    [Theory]
    [InlineData("untouched", true)]
    [InlineData("moved", false)]
    [InlineData("deleted", false)]
    [InlineData("replaced", false)]
    [InlineData("moved and moved back", true)]
    public void A_game_writes_into_its_folder_only_while_the_path_leads_to_the_folder_it_locked(string what, bool writes)
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        using var held = DataFolder.Lock(data, new MemoryLog(), out _);
        string away = temp.File("away");
        switch (what)
        {
            case "moved":
                Directory.Move(data, away);
                break;
            case "deleted":
                Directory.Delete(data, recursive: true);
                break;
            case "replaced":
                Directory.Move(data, away);
                Directory.CreateDirectory(data);
                break;
            case "moved and moved back":
                Directory.Move(data, away);
                Directory.Move(away, data);
                break;
        }

        Assert.Equal(writes, held!.MayWrite(Path.Combine(data, "data.ksv")));
        Assert.Equal(writes, held.MayWrite(Path.Combine(data, "preferences.json")));
        Assert.True(held.MayWrite(temp.File("table.md")));
        Assert.True(held.MayWrite(data + "-other/data.ksv"));
    }

    // The whole executable: a second game on a folder in use says so and exits, and once the first
    // is killed (no chance to clean up) the folder can be used again at once.
    [Fact]
    public void ASecondGame_OnOneFolder_ExitsWithOneLine_AndAKilledGameLeavesNoStuckLock()
    {
        using var folder = new TempFolder();
        string[] run = { "--headless", "--player", "idle", "--scenes", "10000", "--seed", "1", "--data-dir", folder.Path };
        using var first = DesktopProcess.Start(run, needsDisplay: false);
        Assert.True(WaitUntil(() => DataFolder.Lock(folder.Path, new MemoryLog(), out _) is not { } probe ? true : Release(probe), TimeSpan.FromSeconds(60)),
            "the first game never took the folder\n" + first.Describe());

        using (var second = DesktopProcess.Start(run, needsDisplay: false))
        {
            Assert.Equal(2, second.WaitForExit(TimeSpan.FromSeconds(60)));
            string line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Orbitfall: the data folder '" + folder.Path + "' is in use", line);
        }

        first.Kill();
        first.WaitForExit(TimeSpan.FromSeconds(30));
        using var after = DataFolder.Lock(folder.Path, new MemoryLog(), out string? problem);
        Assert.True(after is not null, problem);
    }

    // The whole executable: a game whose folder was replaced says so once and writes nothing into
    // the new one (a second game's now), and the second game runs there.
    [Fact]
    public void A_game_whose_folder_is_replaced_stops_writing_and_a_second_game_runs_there()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        // Some seconds of scenes: the folder is replaced while they play.
        string[] run = { "--headless", "--player", "idle", "--scenes", "300", "--max-seconds", "100000", "--seed", "1", "--data-dir", data };
        using var first = DesktopProcess.Start(run, needsDisplay: false);
        Assert.True(first.WaitForLine("{", TimeSpan.FromSeconds(60)) is not null, "the first game played no scene\n" + first.Describe());

        Directory.Move(data, folder.File("away"));
        Directory.CreateDirectory(data);
        // A headless run holds its files in memory and writes them once, at its end: that write
        // is the one that finds the folder replaced.
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.True(first.Stdout.Split('\n').Count(l => l.StartsWith('{')) > 5, "the first game ended before the folder was replaced\n" + first.Describe());
        Assert.Empty(Directory.GetFileSystemEntries(data));
        string line = Assert.Single(first.Stderr.Split('\n'), l => l.StartsWith("Orbitfall:", StringComparison.Ordinal));
        Assert.StartsWith($"Orbitfall: the data folder '{data}' was moved, deleted or replaced", line);

        using var second = DesktopProcess.Start(new[] { "--headless", "--player", "idle", "--scenes", "1", "--data-dir", data }, needsDisplay: false);
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)) == 0, second.Describe());
        Assert.True(File.Exists(Path.Combine(data, "data.ksv")));
    }

    private static bool Release(FolderLock probe)
    {
        probe.Dispose();
        return false;
    }

    private static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition())
                return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
