using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// A frame of the three-planet level with the keyboard and the focus in use: the boost key held and
/// the focus ring shown on the bar's buttons, and the pointer sweeping over the bar each frame (the
/// hover moves the focus). Shows what the input phase and the focus upkeep cost, and that they allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InputFrameBenchmarks
{
    private World _world = null!;
    private readonly Devices _devices = new();

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(BenchContent.Find(), "levels", "level02.json"));
        _world = new World { Random = new SeededRandom(1), Log = new ConsoleLog(), InputSource = _devices };
        var (assets, templates) = BenchContent.HarmlessShip(_world);
        _world.Scenes.LoadImmediate("bench", (w, _) => LevelSceneBuilder.Build(w, level, assets, templates));
        var healths = new List<PlanetHealth>();
        _world.Step(1f / 120f);
        _world.FindObjectsOfType(healths);
        foreach (var h in healths)
            h.IsStunned = true;
        _devices.BoostHeld = true;
        for (int i = 0; i < 240; i++)
            _world.Step(1f / 120f);
        // The arrows bring the ring up in play.
        _devices.Down = true;
        _world.Step(1f / 120f);
        _devices.Down = false;
        _world.Step(1f / 120f);
        if (!_world.UI.IsFocusShown)
            throw new InvalidOperationException("the focus did not show");
    }

    [Benchmark]
    public void FrameWithBoostKeyHeldAndFocusShown()
    {
        _devices.Sweep = false;
        _world.Step(1f / 120f);
    }

    [Benchmark]
    public void FrameWithPointerSweepingOverTheBar()
    {
        _devices.Sweep = true;
        _world.Step(1f / 120f);
    }

    private sealed class Devices : IInputSource
    {
        public bool BoostHeld;
        public bool Down;
        public bool Sweep;
        private int _frame;

        public void Sample(InputState state)
        {
            state.SetKey(Key.LeftShift, BoostHeld);
            state.SetKey(Key.Down, Down);
            if (Sweep)
                state.PointerPosition = new Vector2(20f + (_frame++ % 50) * 10f, 48f);
        }
    }
}
