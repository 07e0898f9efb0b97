using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>One game per data folder, and a lock that a killed game does not leave behind.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void ASecondClaim_IsRefusedInOneLineNamingTheFolder_UntilTheFirstLetsGo()
    {
        using var folder = new TempFolder();
        var first = DataFolder.TryLock(folder.Path, out string? none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(DataFolder.TryLock(folder.Path, out string? problem));
        Assert.Contains(folder.Path, problem);
        Assert.Contains("in use", problem);
        Assert.DoesNotContain("\n", problem!);

        first!.Dispose();
        using var again = DataFolder.TryLock(folder.Path, out _);
        Assert.NotNull(again);
    }

    // The whole executable: a second game on a folder in use says so and exits, and once the first
    // is killed (no chance to clean up) the folder can be used again at once.
    [Fact]
    public void ASecondGame_OnOneFolder_ExitsWithOneLine_AndAKilledGameLeavesNoStuckLock()
    {
        using var folder = new TempFolder();
        string[] run = { "--headless", "--player", "idle", "--scenes", "10000", "--seed", "1", "--data-dir", folder.Path };
        using var first = DesktopProcess.Start(run, needsDisplay: false);
        Assert.True(WaitUntil(() => DataFolder.TryLock(folder.Path, out _) is not { } probe ? true : Release(probe), TimeSpan.FromSeconds(60)),
            "the first game never took the folder\n" + first.Describe());

        using (var second = DesktopProcess.Start(run, needsDisplay: false))
        {
            Assert.Equal(2, second.WaitForExit(TimeSpan.FromSeconds(60)));
            string line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Orbitfall: the data folder '" + folder.Path + "' is in use", line);
        }

        first.Kill();
        first.WaitForExit(TimeSpan.FromSeconds(30));
        using var after = DataFolder.TryLock(folder.Path, out string? problem);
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
