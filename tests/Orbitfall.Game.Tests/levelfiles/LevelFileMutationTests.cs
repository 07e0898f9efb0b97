using System.Collections;
using System.Numerics;
using System.Reflection;
using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.scenes;

/// <summary>
/// Damaged copies of every shipped level file go through the reader: each is read or refused with
/// the reader's own one-line refusal, none throws anything else, none stalls, and nothing read
/// holds NaN or an infinity. ORBITFALL_MUTATIONS (per file) and ORBITFALL_MUTATION_SEED make
/// longer or other runs of the same generator.
/// </summary>
public class LevelFileMutationTests
{
    private const int DefaultPerFile = 300;
    private const long DefaultSeed = 20261223;

    private static int PerFile => int.TryParse(Environment.GetEnvironmentVariable("ORBITFALL_MUTATIONS"), out int n) && n > 0 ? n : DefaultPerFile;
    private static long Seed => long.TryParse(Environment.GetEnvironmentVariable("ORBITFALL_MUTATION_SEED"), out long s) ? s : DefaultSeed;

    [Fact]
    public async Task Damaged_level_files_are_read_or_refused_and_never_crash_stall_or_hold_NaN()
    {
        var files = Directory.GetFiles(ContentPaths.Levels, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(files);
        var mutator = new LevelFileMutator(Seed);
        int read = 0, refused = 0;
        var kindsRefused = new HashSet<string>();
        string current = "";
        var failures = new List<string>();

        // A watchdog, not a speed check: a reader that loops forever must fail the suite, not hang it.
        var work = Task.Run(() =>
        {
            foreach (var file in files)
            {
                string original = File.ReadAllText(file);
                string name = Path.GetFileName(file);
                for (int i = 0; i < PerFile; i++)
                {
                    var (text, kind) = mutator.Mutate(original);
                    current = $"{name} #{i} ({kind})";
                    try
                    {
                        var level = LevelFileReader.Parse(text, name);
                        string? bad = NonFinite(level, "level");
                        if (bad is not null)
                            failures.Add($"{current}: {bad} is not finite");
                        read++;
                    }
                    catch (LevelFileException e)
                    {
                        refused++;
                        kindsRefused.Add(kind);
                        if (e.Message.Contains('\n') || e.Message.Contains('\r') || e.Message.Length > 500)
                            failures.Add($"{current}: refusal is not one short line: {e.Message[..Math.Min(200, e.Message.Length)]}");
                    }
                    catch (Exception e)
                    {
                        failures.Add($"{current}: {e.GetType().Name}: {e.Message}");
                    }
                }
            }
        });
        Assert.True(await Task.WhenAny(work, Task.Delay(TimeSpan.FromMinutes(5))) == work, "the reader stalled on " + current);
        await work;
        Assert.True(failures.Count == 0, $"seed {Seed}: {failures.Count} failures, first: {string.Join("; ", failures.Take(5))}");
        // The damage reaches both ways: some copies are still good levels, most are refused, by every kind.
        Assert.InRange(read, 1, files.Length * PerFile - 1);
        Assert.InRange(refused, 1, files.Length * PerFile - 1);
        Assert.Equal(LevelFileMutator.Kinds.OrderBy(k => k), kindsRefused.OrderBy(k => k));
    }

    // The first float anywhere in what was read (curves sampled) that is NaN or infinite, by its path.
    private static string? NonFinite(object? value, string path)
    {
        switch (value)
        {
            case null or string or bool or int:
                return null;
            case float f:
                return float.IsFinite(f) ? null : path;
            case Vector2 v:
                return float.IsFinite(v.X) && float.IsFinite(v.Y) ? null : path;
            case Vector3 v:
                return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? null : path;
            case AnimationCurve curve:
                for (int i = 0; i <= 100; i++)
                {
                    if (!float.IsFinite(curve.Evaluate(i / 100f)))
                        return $"{path}({i / 100f})";
                }
                return null;
            case IList list:
                for (int i = 0; i < list.Count; i++)
                {
                    if (NonFinite(list[i], $"{path}[{i}]") is { } bad)
                        return bad;
                }
                return null;
        }
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (NonFinite(field.GetValue(value), $"{path}.{field.Name}") is { } bad)
                return bad;
        }
        return null;
    }
}
