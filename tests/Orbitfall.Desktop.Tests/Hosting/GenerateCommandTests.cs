/*
 * Starts the desktop executable with --generate and judges it by its exit code, its error output
 * and the files it leaves. One test repeats a seeded run into a second folder and compares the
 * bytes, then reads the levels of the first folder back. The other points --out at an existing
 * file and expects a refusal that leaves the file as it was.
 */
using GameCore.LevelFiles;
using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>The designers' command: proven levels the reader takes, the same bytes on a second run.</summary>
public class GenerateCommandTests
{
    [Fact]
    public void Two_runs_write_the_same_levels_and_table_and_the_reader_takes_every_level()
    {
        using var temp = new TempFolder();
        string first = temp.File("first"), second = temp.File("second");
        foreach (string folder in new[] { first, second })
        {
            using var p = DesktopProcess.Start(new[] { "--generate", "2", "--seed", "5", "--out", folder }, needsDisplay: false);
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)) == 0, p.Describe());
        }
        // GetFiles promises no order, so the names are sorted before the comparison. Seed 5 with
        // two levels gives the numbers 5 and 6.
        var files = Directory.GetFiles(first).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { "orbit-5-d050.json", "orbit-6-d050.json", "proof.md" }, files);
        foreach (string name in files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, name)), File.ReadAllBytes(Path.Combine(second, name)));
        foreach (string level in Directory.GetFiles(first, "*.json"))
            Assert.True(LevelFileReader.Read(level).Planets.Count >= 4);
        string table = File.ReadAllText(Path.Combine(first, "proof.md"));
        // Counting by row prefix leaves the table's other lines out.
        Assert.Equal(2, table.Split('\n').Count(l => l.StartsWith("| orbit-", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_output_that_is_a_file_is_refused_in_one_line()
    {
        using var temp = new TempFolder();
        string file = temp.File("taken");
        File.WriteAllText(file, "x");
        using var p = DesktopProcess.Start(new[] { "--generate", "1", "--out", file }, needsDisplay: false);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        // Empty pieces are dropped, so the final newline does not count as a second line.
        Assert.StartsWith("Orbitfall: --out: ", Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("x", File.ReadAllText(file));
    }
}
