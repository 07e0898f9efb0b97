using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>One engine frame with a thousand active components whose routines wait and whose tweens run.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private World _world = null!;

    private sealed class Worker : Component
    {
        private static readonly WaitForSeconds Wait = new(0.25f);

        protected internal override void OnStart()
        {
            StartRoutine(Loop());
            Transform.TweenLocalPosition(new Vector3(2, 1, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
        }

        protected internal override void OnUpdate(float deltaTime)
        {
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait;
                yield return null;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Scenes.LoadImmediate("bench", (w, _) =>
        {
            for (int i = 0; i < 1000; i++)
                w.CreateObject("worker" + i).AddComponent<Worker>();
        });
        for (int i = 0; i < 240; i++)
            _world.Step(1f / 120f);
    }

    [Benchmark]
    public void FrameWith1000ComponentsRoutinesAndTweens() => _world.Step(1f / 120f);
}
