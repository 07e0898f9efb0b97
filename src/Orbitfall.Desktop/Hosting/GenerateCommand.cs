using System.Diagnostics;
using System.Globalization;
using System.Text;
using GameCore.LevelGen;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// The designers' command: writes N generated levels (seeds S to S+N−1), each the first candidate
/// of its seed that passed its proof, and proof.md, the table of their proof rows. The files depend
/// on the seeds and the difficulty alone, so a second run writes the same bytes; timings go to
/// standard error only.
/// </summary>
internal static class GenerateCommand
{
    public const string DefaultFolder = "generated";
    public const string TableName = "proof.md";

    public static int Run(int count, DesktopOptions options)
    {
        string folder = options.Out ?? DefaultFolder;
        float difficulty = options.Difficulty ?? 0.5f;
        int first = (int)((options.Seed ?? 1) & 0x7FFFFFFF);
        int workers = Math.Clamp(options.Workers ?? Environment.ProcessorCount, 1, 256);
        // Something that is there and no folder (a file, a device) is never written into.
        if (FileIdentity.Of(folder) is { Type: not FileIdentity.TypeFolder })
        {
            Console.Error.WriteLine(CommandLine.RefusalLine($"--out: '{CommandLine.Clip(folder)}' is not a folder"));
            return CommandLine.ExitUsage;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"generate: cannot make the folder '{CommandLine.Clip(folder)}': {CommandLine.Clip(e.Message, 160)}");
            return 1;
        }

        var pool = new ProofPool(workers);
        var table = new StringBuilder();
        table.Append(CultureInfo.InvariantCulture, $"Levels of seeds {first} to {(long)first + count - 1} at difficulty {difficulty:0.00}, each the first candidate of its seed that passed its proof.\n\n");
        table.Append(ProvenLevels.TableHeader());
        int tried = 0;
        var all = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            int seed = (int)(((long)first + i) & 0x7FFFFFFF);
            var clock = Stopwatch.StartNew();
            ProvenLevels.Proven proven;
            try
            {
                proven = ProvenLevels.Find(seed, difficulty, pool, (level, verdict) =>
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"generate: seed {seed} attempt {level.Attempt} refused: {verdict.Refusal} (good {verdict.GoodWins}/{verdict.GoodRuns}, median {verdict.GoodMedian:0} s, sloppy {verdict.SloppyWins}/{verdict.SloppyRuns})")));
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("generate: " + e.Message);
                return 1;
            }
            tried += proven.Tried;
            string name = LevelGenerator.FileName(proven.Level);
            if (!Write(Path.Combine(folder, name), proven.Level.Json))
                return 1;
            table.Append(ProvenLevels.Row(proven));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"generate: {name}: {proven.Tried} tried, {proven.Runs} runs, {clock.Elapsed.TotalSeconds:0.00} s"));
        }
        table.Append(CultureInfo.InvariantCulture, $"\n{count} levels from {tried} candidates.\n");
        if (!Write(Path.Combine(folder, TableName), table.ToString()))
            return 1;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"generate: {count} levels from {tried} candidates on {pool.Workers} workers in {all.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    private static bool Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text, keepBackup: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"generate: could not write '{CommandLine.Clip(path, 160)}': {CommandLine.Clip(e.Message, 160)}");
            return false;
        }
    }
}
