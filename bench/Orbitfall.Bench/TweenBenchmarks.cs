using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// One frame with 1000 endless yoyo tweens running on transforms, in steady state (pools warm,
/// every tween started), against the empty frame as baseline. The tweens must add no allocation to
/// the frame; the tween phase alone is measured too, so its own figure reads 0 B whatever the
/// rest of the frame does.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private const float Dt = 1f / 120f;
    private World _world = null!;

    private Transform[] Build()
    {
        _world = new World();
        var transforms = new Transform[Count];
        _world.Scenes.LoadImmediate("bench", (w, s) =>
        {
            for (int i = 0; i < Count; i++)
            {
                transforms[i] = w.CreateObject("mover").Transform;
                transforms[i].LocalPosition = new Vector3(i % 40, i / 40, 0f);
            }
        });
        return transforms;
    }

    private void WarmUp()
    {
        for (int i = 0; i < 240; i++)
            _world.Step(Dt);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Build();
        WarmUp();
    }

    [GlobalSetup(Targets = new[] { nameof(FrameWith1000YoyoTweens), nameof(TweenPhaseWith1000YoyoTweens) })]
    public void SetupYoyo()
    {
        var transforms = Build();
        for (int i = 0; i < Count; i++)
        {
            var t = transforms[i];
            // Spread the lengths so loops turn on different frames.
            t.TweenLocalPosition(t.LocalPosition + new Vector3(0f, 2f, 0f), 0.5f + i % 7 * 0.1f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
        WarmUp();
    }

    [GlobalSetup(Target = nameof(FrameWith1000YoyoShakes))]
    public void SetupShakes()
    {
        var transforms = Build();
        for (int i = 0; i < Count; i++)
            transforms[i].ShakePosition(0.4f + i % 5 * 0.1f, new Vector3(0.3f, 0.3f, 0f)).SetLoops(-1, LoopType.Yoyo);
        WarmUp();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _world.Step(Dt);

    [Benchmark]
    public void FrameWith1000YoyoTweens() => _world.Step(Dt);

    [Benchmark]
    public void FrameWith1000YoyoShakes() => _world.Step(Dt);

    [Benchmark]
    public void TweenPhaseWith1000YoyoTweens() => _world.Tweens.Advance(Dt, Dt);
}
