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
        using var again = DataFolder.Lock(folder.Path, log, out _);
        Assert.NotNull(again);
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

    // A folder that takes no new file (read-only, full) cannot be written by a second game either:
    // play goes on there without the lock, with one warning, as it did before there was a lock.
    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_is_used_without_one()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, DataFolder.LockFileName)); // in the lock file's place
        var log = new MemoryLog();

        var held = DataFolder.Lock(folder.Path, log, out string? inUse);

        Assert.Null(held);
        Assert.Null(inUse);
        Assert.Contains(DataFolder.LockFileName, Assert.Single(log.Entries).Message);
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

    private static bool Release(FileStream probe)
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
