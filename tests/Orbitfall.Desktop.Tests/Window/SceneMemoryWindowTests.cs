using System.Globalization;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// Scene loads in the window leave nothing of theirs behind: every scene of the build list loaded
/// in turn, over two laps and more, with the memory read after each load's first frame. A scene
/// that stayed reachable (a static event still holding its components, a cache keyed by scene)
/// or a texture made per load and never freed would grow with every lap.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneMemoryWindowTests
{
    private const int Loads = 31;
    private const int FramesPerScene = 40;

    [WindowFact]
    public void Thirty_scene_loads_hold_the_managed_heap_and_the_process_flat_from_lap_to_lap()
    {
        using var folder = new TempFolder();
        using var process = DesktopProcess.Start(new[]
        {
            "--data-dir", folder.File("data"), "--seed", "1", "--log-memory",
            "--cycle-scenes", FramesPerScene.ToString(CultureInfo.InvariantCulture),
            "--frames", (FramesPerScene * Loads + FramesPerScene / 2).ToString(CultureInfo.InvariantCulture),
        });
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(240)) == 0, process.Describe());
        // The boot scene shows only when the first level takes more than a frame to build.
        var samples = process.Stdout.Split('\n').Where(l => l.StartsWith("memory: ", StringComparison.Ordinal)).Select(Sample.Parse)
            .Where(s => !s.Scene.Contains("/Transition/", StringComparison.Ordinal)).ToList();
        Assert.True(samples.Count >= Loads - 1, $"{samples.Count} scenes came up\n{process.Describe()}");
        int lap = samples.Skip(1).TakeWhile(s => s.Scene != samples[0].Scene).Count() + 1;
        Assert.InRange(lap, 2, Loads / 2);

        // Ours: the same scene holds the same heap however many loads came before it.
        for (int i = lap; i < samples.Count; i++)
        {
            var now = samples[i];
            var first = samples[i % lap];
            Assert.Equal(first.Scene, now.Scene);
            Assert.True(now.Managed - first.Managed < 256 * 1024,
                $"{now.Scene}: {first.Managed} bytes at load {(i % lap) + 1}, {now.Managed} at load {i + 1}\n{process.Stdout}");
        }
        // All of it, the driver's and the allocator's included, once every scene was seen once: a
        // texture of the view's size left per load would be 2 MB a load.
        long grown = samples[^1].Rss - samples[lap].Rss;
        Assert.True(grown < 12L * 1024 * 1024, $"the process grew {grown} bytes over {samples.Count - 1 - lap} loads\n{process.Stdout}");
    }

    private sealed record Sample(string Scene, long Managed, long Rss)
    {
        // "memory: scene N PATH managed B committed B native B native-free B rss B"
        public static Sample Parse(string line)
        {
            string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            long Value(string name) => long.Parse(words[Array.IndexOf(words, name) + 1], CultureInfo.InvariantCulture);
            return new Sample(words[3], Value("managed"), Value("rss"));
        }
    }
}
