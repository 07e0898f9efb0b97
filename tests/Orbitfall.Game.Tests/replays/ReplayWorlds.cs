using GameCore;
using GameCore.Headless;
using GameCore.LevelGen;
using GameCore.Replays;
using GameCore.Scenes;
using GameCore.Settings;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.replays;

/// <summary>Records levels headless and plays the files back, each in a world of its own each world a run of its own, as two processes would have them.</summary>
internal static class ReplayWorlds
{
    /// <summary>One level file played by a profile, its replay written into <paramref name="dataFolder"/>; returns that replay as read back from its file.</summary>
    public static Replay RecordLevel(string levelFile, string profile, int seed, string dataFolder, double maxSeconds = 120)
    {
        var library = new ReplayLibrary(dataFolder, new MemoryLog()) { WriteInline = true };
        try
        {
            HeadlessRun.Play(new HeadlessRun.Options
            {
                LevelFile = Path.Combine(ContentPaths.Levels, levelFile),
                Player = profile,
                Seed = seed,
                MaxSeconds = maxSeconds,
                Replays = library,
                Game = "test",
            }, new MemoryLog());
        }
        finally
        {
        }
        return Replay.Read(library.LastPath!);
    }

    /// <summary>Plays a replay back to its end (or its first mismatch); the player tells how it went.</summary>
    public static ReplayPlayer PlayBack(Replay replay, bool untilMismatch = false)
    {
        using var scratch = new TempFolder();
        var log = new MemoryLog();
        var world = new World { Log = log, Random = new SeededRandom(99) };
        try
        {
            var player = ReplayPlayer.Open(world, replay, ContentPaths.Root, scratch.Path, new GameAssets(), log);
            player.PlayToEnd(untilMismatch);
            return player;
        }
        finally
        {
            world.Quit();
        }
    }
}
