using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore.Scenes;
using Orbitfall.Engine;
using TarnwickGames.Events;

namespace Orbitfall.Bench;

/// <summary>
/// Eight hits on the hit channel and one frame, with the level's floating damage numbers listening:
/// in steady state (every pooled label used, tweens warm) the numbers must add no allocation.
/// </summary>
[MemoryDiagnoser]
public class FloatingTextBenchmarks
{
    private const float Dt = 1f / 120f;
    private World _world = null!;
    private OnShotEvent _channel = null!;
    private int _damage;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World { Random = new SeededRandom(1), Log = new ConsoleLog() };
        var assets = new GameAssets();
        _channel = assets.OnShotEvent;
        _world.Scenes.LoadImmediate("bench", (w, _) => FeedbackScene.Build(w, assets));
        for (int i = 0; i < 600; i++)
            EightHitsAndAFrame();
    }

    [Benchmark]
    public void EightHitsAndAFrame()
    {
        for (int i = 0; i < 8; i++)
            _channel.Raise(new OnShotEventArgs(new Vector3(i, 0f, 0f), _damage++ % 1000));
        _world.Step(Dt);
    }
}
