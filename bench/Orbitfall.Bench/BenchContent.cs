using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>The repository's content folder, found from the benchmark's output folder, and what benchmarks build levels with.</summary>
internal static class BenchContent
{
    /// <summary>A new player's ship that does no damage, with the templates of <paramref name="world"/>: a level built with it never ends.</summary>
    public static (GameAssets Assets, SharedTemplates Templates) HarmlessShip(World world)
    {
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        assets.PlayerStats.Damage = 0;
        return (assets, new SharedTemplates(world, assets));
    }

    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "levels")))
                return c;
        }
        throw new DirectoryNotFoundException("content folder not found");
    }
}
