using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// One frame of the three-planet level, headless, with about 200 bullets in flight: the ship fires
/// fast, slow bullets, no damage, planets held still so the level never ends.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private World _world = null!;
    private int _inFlight;

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(BenchContent.Find(), "levels", "level02.json"));
        level.BulletPoolSize = 256;
        level.BulletSpeed = 1f;
        _world = new World { Random = new SeededRandom(1), Log = new ConsoleLog() };
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        assets.PlayerStats.Damage = 0;
        assets.PlayerStats.FireRate = 70f;
        var templates = new SharedTemplates(_world, assets);
        _world.Scenes.LoadImmediate("bench", (w, _) => LevelSceneBuilder.Build(w, level, assets, templates));
        var healths = new List<PlanetHealth>();
        _world.Step(1f / 120f);
        _world.FindObjectsOfType(healths);
        foreach (var h in healths)
            h.IsStunned = true;
        for (int i = 0; i < 600; i++)
            _world.Step(1f / 120f);
        var bullets = new List<Bullet>();
        _world.FindObjectsOfType(bullets);
        _inFlight = bullets.Count;
        if (_inFlight < 180)
            throw new InvalidOperationException($"only {_inFlight} bullets in flight");
    }

    [Benchmark]
    public void ThreePlanetFrameWith200Bullets() => _world.Step(1f / 120f);
}
