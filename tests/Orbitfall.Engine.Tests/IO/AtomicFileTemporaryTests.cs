using System.Text;
using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.IO;

/// <summary>The temporaries of a write: never shared between two writers, and not left behind for good.</summary>
public class AtomicFileTemporaryTests
{
    // The names every write used to share: anything in their place once made all writes fail.
    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak.tmp")]
    public void Something_OnTheOldFixedTemporaryNames_DoesNotStopAWrite(string suffix)
    {
        using var temp = new TempFolder();
        string path = temp.File("data.bin");
        AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes("old"), keepBackup: false);
        Directory.CreateDirectory(path + suffix);

        AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes("new"), keepBackup: true);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(path + ".bak"));
    }

    // Writers racing on one path: each write lands whole, none fails on another's temporary, and
    // no temporary is left.
    [Fact]
    public void ManyWritersAtOnce_NeverCollide()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.bin");
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var writers = Enumerable.Range(0, 8).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                try
                {
                    AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes($"writer {w} write {i}"), keepBackup: false);
                }
                catch (Exception e)
                {
                    errors.Add(e);
                }
            }
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        Assert.Empty(errors);
        Assert.Matches(@"^writer \d write 39$", File.ReadAllText(path));
        Assert.Equal(new[] { "data.bin" }, temp.Names());
    }

    [Fact]
    public void TemporaryNames_AreUniquePerWrite_AndNamedAfterTheTarget()
    {
        string a = AtomicFile.TempName("/x/data.ksv");
        string b = AtomicFile.TempName("/x/data.ksv");

        Assert.NotEqual(a, b);
        Assert.Matches(@"^/x/data\.ksv\.\d+-[0-9a-f]{16}\.tmp$", a);
    }

    // What a killed writer left goes at the next write once it is old; a young one may be another
    // writer's and stays, and so do files of other names.
    [Fact]
    public void AWrite_RemovesOldTemporariesOfItsPath_Only()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.bin");
        string[] leftovers = { "data.bin.1234-00aa00aa00aa00aa.tmp", "data.bin.bak.1234-00bb00bb00bb00bb.tmp" };
        foreach (string name in leftovers)
        {
            File.WriteAllText(temp.File(name), "torn");
            File.SetLastWriteTimeUtc(temp.File(name), DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromSeconds(5));
        }
        File.WriteAllText(temp.File("data.bin.99-young0000000000.tmp"), "in flight");
        File.WriteAllText(temp.File("other.bin.1-0000000000000000.tmp"), "not ours");
        File.SetLastWriteTimeUtc(temp.File("other.bin.1-0000000000000000.tmp"), DateTime.UtcNow.AddHours(-1));

        AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes("new"), keepBackup: true);

        Assert.Equal(new[] { "data.bin", "data.bin.99-young0000000000.tmp", "other.bin.1-0000000000000000.tmp" }, temp.Names());
    }
}
