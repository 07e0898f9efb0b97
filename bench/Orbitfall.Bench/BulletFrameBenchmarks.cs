using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore.Player;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// One engine frame with 1,000 or 10,000 bullets in flight, each drawn by a sprite, flying at a
/// planet far enough away that none arrives during the run. The difference between the two sizes,
/// divided by 9,000, is the engine's cost per bullet per frame.
/// </summary>
[MemoryDiagnoser]
public class BulletFrameBenchmarks
{
    private World _world = null!;

    [Params(1000, 10000)]
    public int Bullets;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var bullets = new List<Bullet>();
        Transform ship = null!, planet = null!;
        _world.Scenes.LoadImmediate("bench", (w, _) =>
        {
            ship = w.CreateObject("ship").Transform;
            planet = w.CreateObject("planet").Transform;
            planet.Position = new Vector3(0, 1e6f, 0);
            var pool = w.CreateObject("bullets");
            var sprite = new Sprite(SpriteNames.Bullet);
            for (int i = 0; i < Bullets; i++)
            {
                var o = w.CreateObject("bullet", pool.Transform);
                o.Transform.Position = new Vector3(i % 100 * 0.05f, i / 100 * 0.05f, 0);
                o.AddComponent<SpriteRenderer>().Sprite = sprite;
                bullets.Add(o.AddComponent<Bullet>());
            }
        });
        // After the scene's creation stage, which clears a bullet's aim.
        foreach (var b in bullets)
            b.Init(ship, planet, 1, 0.5f, 0.1f, isPlayer: true);
        for (int i = 0; i < 10; i++)
            _world.Step(1f / 120f);
    }

    [Benchmark]
    public void FrameWithBulletsInFlight() => _world.Step(1f / 120f);
}
