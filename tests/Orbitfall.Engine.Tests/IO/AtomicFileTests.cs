using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.IO;

public class AtomicFileTests
{
    private static readonly byte[] Old = Encoding.ASCII.GetBytes("old content");
    private static readonly byte[] New = Encoding.ASCII.GetBytes("new");

    [Fact]
    public void Write_CreatesMissingFolder_AndLeavesOnlyTheTarget()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "nested", "data.bin");

        AtomicFile.WriteAllBytes(path, New, keepBackup: true);

        Assert.Equal(New, File.ReadAllBytes(path));
        Assert.Equal(new[] { "data.bin" }, Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Overwrite_WithBackup_KeepsThePreviousContentEachTime()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.bin");
        byte[] third = Encoding.ASCII.GetBytes("third");

        AtomicFile.WriteAllBytes(path, Old, keepBackup: true);
        Assert.False(File.Exists(path + ".bak"));
        AtomicFile.WriteAllBytes(path, New, keepBackup: true);
        Assert.Equal(New, File.ReadAllBytes(path));
        Assert.Equal(Old, File.ReadAllBytes(path + ".bak"));
        AtomicFile.WriteAllBytes(path, third, keepBackup: true);

        Assert.Equal(third, File.ReadAllBytes(path));
        Assert.Equal(New, File.ReadAllBytes(path + ".bak"));
        Assert.Equal(new[] { "data.bin", "data.bin.bak" }, temp.Names());
    }

    [Fact]
    public void Overwrite_WithoutBackup_WritesNoBackup()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.bin");

        AtomicFile.WriteAllBytes(path, Old, keepBackup: false);
        AtomicFile.WriteAllBytes(path, New, keepBackup: false);

        Assert.Equal(New, File.ReadAllBytes(path));
        Assert.Equal(new[] { "data.bin" }, temp.Names());
    }

    [Fact]
    public void WriteAllText_IsUtf8WithoutByteOrderMark()
    {
        using var temp = new TempFolder();
        string path = temp.File("t.txt");

        AtomicFile.WriteAllText(path, "é1", keepBackup: false);

        Assert.Equal(new byte[] { 0xC3, 0xA9, (byte)'1' }, File.ReadAllBytes(path));
    }

    // Each step of a write made to fail in turn: the target keeps its old bytes, the backup its
    // own, and no temporary is left.
    [Theory]
    [InlineData(nameof(AtomicFile.WriteStep.Temporary))]
    [InlineData(nameof(AtomicFile.WriteStep.Backup))]
    [InlineData(nameof(AtomicFile.WriteStep.Replace))]
    public void FailureAtAnyStep_Throws_AndLeavesTheTargetAlone(string failingStep)
    {
        using var temp = new TempFolder();
        string path = temp.File("data.bin");
        AtomicFile.WriteAllBytes(path, Old, keepBackup: false);
        AtomicFile.WriteAllBytes(path, Old, keepBackup: true);
        var step = Enum.Parse<AtomicFile.WriteStep>(failingStep);
        AtomicFile.FaultForTests = (_, s) =>
        {
            if (s == step)
                throw new IOException("disk full");
        };
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, New, keepBackup: true));
        }
        finally
        {
            AtomicFile.FaultForTests = null;
        }

        Assert.Equal(Old, File.ReadAllBytes(path));
        Assert.Equal(Old, File.ReadAllBytes(path + ".bak"));
        Assert.Equal(new[] { "data.bin", "data.bin.bak" }, temp.Names());
    }

    // A folder on the backup's name would fail every write: with a log it is set aside (kept),
    // without one the write fails as before.
    [Fact]
    public void AFolderWhereTheBackupGoes_IsSetAsideWithALog_AndFailsTheWriteWithout()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.bin");
        AtomicFile.WriteAllBytes(path, Old, keepBackup: false);
        Directory.CreateDirectory(path + ".bak");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, New, keepBackup: true));
        Assert.Equal(Old, File.ReadAllBytes(path));

        var log = new MemoryLog();
        AtomicFile.WriteAllBytes(path, New, keepBackup: true, log);

        Assert.Equal(New, File.ReadAllBytes(path));
        Assert.Equal(Old, File.ReadAllBytes(path + ".bak"));
        Assert.Contains("folder", Assert.Single(log.Entries).Message);
        string aside = Assert.Single(temp.Names(), n => n.StartsWith("data.bin.bak.corrupt-", StringComparison.Ordinal));
        Assert.True(Directory.Exists(temp.File(aside)));
    }

    [Fact]
    public void Write_WhenTheFolderIsARegularFile_Throws()
    {
        using var temp = new TempFolder();
        string blocker = temp.File("blocker");
        File.WriteAllText(blocker, "x");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(Path.Combine(blocker, "data.bin"), New, keepBackup: true));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void SetAside_File_RenamesWithTimestamp_KeepsBytes_LogsOneLine()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.ksv");
        File.WriteAllBytes(path, Old);
        var log = new MemoryLog();

        string? moved = AtomicFile.SetAside(path, log, "not valid Base64");

        Assert.NotNull(moved);
        Assert.Matches(new Regex(@"data\.ksv\.corrupt-\d{14}$"), moved);
        Assert.False(File.Exists(path));
        Assert.Equal(Old, File.ReadAllBytes(moved));
        var entry = Assert.Single(log.Entries);
        Assert.Contains(path, entry.Message);
        Assert.Contains("not valid Base64", entry.Message);
        Assert.Contains(moved, entry.Message);
    }

    [Fact]
    public void SetAside_Folder_MovesItWithItsContent()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.ksv");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "inside"), Old);
        var log = new MemoryLog();

        string? moved = AtomicFile.SetAside(path, log, "is a folder");

        Assert.NotNull(moved);
        Assert.False(Directory.Exists(path));
        Assert.Equal(Old, File.ReadAllBytes(Path.Combine(moved, "inside")));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void SetAside_WhenTheNameIsTaken_AddsACounterAndOverwritesNothing()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.ksv");
        // Take the names of this second and the next, in case the clock ticks over meanwhile.
        DateTime now = DateTime.UtcNow;
        var taken = new List<string>();
        foreach (DateTime t in new[] { now, now.AddSeconds(1) })
        {
            string name = path + ".corrupt-" + t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.WriteAllText(name, "earlier");
            File.WriteAllText(name + "-2", "earlier");
            taken.Add(name);
            taken.Add(name + "-2");
        }
        File.WriteAllBytes(path, Old);

        string? moved = AtomicFile.SetAside(path, new MemoryLog(), "bad");

        Assert.NotNull(moved);
        Assert.EndsWith("-3", moved);
        Assert.Equal(Old, File.ReadAllBytes(moved));
        Assert.All(taken, name => Assert.Equal("earlier", File.ReadAllText(name)));
    }

    [Fact]
    public void SetAside_NothingThere_ReturnsNull_AndStillSaysSo()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();

        Assert.Null(AtomicFile.SetAside(temp.File("gone"), log, "bad"));
        Assert.Single(log.Entries);
    }
}
