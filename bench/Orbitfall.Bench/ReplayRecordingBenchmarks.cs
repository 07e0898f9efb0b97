using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.Headless;
using GameCore.LevelFiles;
using GameCore.Replays;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// What recording costs a frame: the input taken as the source wrote it, the frame packed into the
/// log, and every 60th frame the state hash of the level (three planets, the ship, its bullets).
/// <c>Record</c> is the recorder alone over 600 frames, per frame: the pointer at rest (runs of
/// frames pack into one) or moving every frame (each frame a run of its own). <c>Frame</c> is a
/// whole headless frame of that level, with and without the recorder. The buffers are kept between
/// iterations, so what shows as allocated is what a frame allocates beyond their growth.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecordingBenchmarks
{
    private const int Frames = 600;
    private World _world = null!;
    private ReplayRecorder _recorder = null!;
    private int _frame;

    [Params(false, true)]
    public bool PointerMoving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(BenchContent.Find(), "levels", "level02.json"));
        _world = HeadlessRun.CreateWorld(1, SilentLog.Instance);
        var (assets, templates) = BenchContent.HarmlessShip(_world);
        var player = PlayerProfiles.Create("good", 1);
        _world.InputSource = new Input(_world, player, this);
        _recorder = ReplayRecorder.Attach(_world, null, assets.PlayerStats, "bench", 1);
        _world.Scenes.LoadImmediate("bench", (w, s) =>
        {
            _recorder.BeginLevel(s, Replay.KindDirect, "", "");
            LevelSceneBuilder.Build(w, level, assets, templates);
        });
        player.BeginScene(_world);
        var healths = new List<PlanetHealth>();
        _world.FindObjectsOfType(healths);
        foreach (var h in healths)
            h.IsStunned = true;
        // Warm: some seconds of play, so pools are filled, bullets fly and the buffers have grown.
        for (int i = 0; i < 1200; i++)
            _world.Step(HeadlessRun.FrameTime);
        Record();
        Record();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.Detach();
        _world.Quit();
    }

    /// <summary>The recorder's part of a frame: the input taken and packed, a hash every 60th.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Record()
    {
        _recorder.ClearFrames();
        var input = _world.Input;
        for (int i = 0; i < Frames; i++)
        {
            if (PointerMoving)
                input.PointerPosition = new Vector2(100f + (++_frame & 255), 700f);
            _recorder.Sample(input);
            _recorder.OnTicked(HeadlessRun.FrameTime);
        }
    }

    /// <summary>A whole headless frame of the level, recorded.</summary>
    [Benchmark]
    public void Frame()
    {
        if (_recorder.IsRecording && ++_frame % (Frames * 10) == 0)
            _recorder.ClearFrames();
        _world.Step(HeadlessRun.FrameTime);
    }

    private sealed class Input(World world, HeadlessPlayer player, ReplayRecordingBenchmarks bench) : IInputSource
    {
        public void Sample(InputState state)
        {
            state.PointerPosition = bench.PointerMoving ? new Vector2(100f + (world.Time.FrameCount & 255), 700f) : new Vector2(270f, 700f);
            player.Sample(world.Time.Time, out bool tap, out bool hold);
            state.SetPrimary(hold);
            state.SpacePressed = tap;
        }
    }
}
