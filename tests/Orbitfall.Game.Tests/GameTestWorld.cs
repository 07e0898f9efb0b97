using System.Numerics;
using GameCore;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests;

/// <summary>A fresh world (a run of its own, so the game's services start anew), and level building in code.</summary>
public sealed class GameTestWorld
{
    public const float Dt = 1f / 120f;

    public GameTestWorld(int seed = 1)
    {
        Log = new MemoryLog();
        Analytics = new MemoryAnalytics();
        World = new World { Log = Log, Analytics = Analytics, Random = new SeededRandom(seed), Clock = new ManualClock() };
        Assets = new GameAssets();
        GameDefaults.ApplyStartingStats(Assets.PlayerStats);
        Templates = new SharedTemplates(World, Assets);
    }

    public World World { get; }
    public MemoryLog Log { get; }
    public MemoryAnalytics Analytics { get; }
    public GameAssets Assets { get; }
    public SharedTemplates Templates { get; }

    public static LevelData.PlanetData PlanetAt(float x, float y, float radius = 5f, int segments = 30) => new()
    {
        Name = $"P{x},{y}",
        Position = new Vector3(x, y, 0),
        OrbitRadius = radius,
        Segments = segments,
    };

    public static LevelData Level(Vector3 playerStart, params LevelData.PlanetData[] planets)
    {
        var level = new LevelData { File = "test.json", Name = "test" };
        level.Player.Position = playerStart;
        level.Planets.AddRange(planets);
        return level;
    }

    public void Load(LevelData level) =>
        World.Scenes.LoadImmediate(level.File, (w, _) => LevelSceneBuilder.Build(w, level, Assets, Templates));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(Dt);
    }

    public void RunSeconds(double seconds) => Step((int)Math.Round(seconds / Dt));

    public T Find<T>() where T : class => World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        World.FindObjectsOfType(list);
        return list;
    }
}
