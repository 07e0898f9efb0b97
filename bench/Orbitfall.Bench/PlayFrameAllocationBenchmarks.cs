using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.Headless;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// What a frame of busy play allocates once warmed up: the stress fixture's twelve planets under
/// a fast ship, so every frame has hits, coins, damage numbers and hit sparks, experience that
/// levels the ship up, and offers that the auto player opens and answers, firing power-ups. The
/// planets never fall, so the level goes on for as long as the benchmark runs. Read the
/// Allocated column; <c>TenFrames</c> spreads the rarer events (an offer, a power-up) over more
/// frames.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameAllocationBenchmarks
{
    private World _world = null!;
    private HeadlessPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(FindRoot(), "bench", "fixtures", "stress.json"));
        _world = HeadlessRun.CreateWorld(7, new MemoryLog());
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        assets.PlayerStats.FireRate = 12f;
        var templates = new SharedTemplates(_world, assets);
        _player = PlayerProfiles.Create("auto", 7);
        _world.InputSource = new Input(_world, _player);
        _world.Scenes.LoadImmediate("bench", (w, _) => LevelSceneBuilder.Build(w, level, assets, templates));
        _player.BeginScene(_world);
        // Warm: a minute of play, so pools have grown, every power-up's button has been made and
        // the first offers have come and gone.
        for (int i = 0; i < 120 * 60; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Quit();

    [Benchmark]
    public void Frame()
    {
        _world.Step(HeadlessRun.FrameTime);
        if (_player.AnswerOffer() is { } offer)
            offer.Click();
        else
            _player.AnswerScreen()?.Click();
    }

    [Benchmark]
    public void TenFrames()
    {
        for (int i = 0; i < 10; i++)
            Frame();
    }

    private sealed class Input(World world, HeadlessPlayer player) : IInputSource
    {
        public void Sample(InputState state)
        {
            state.PointerPosition = new Vector2(270f, 700f);
            player.Sample(world.Time.Time, out bool tap, out bool hold);
            state.SetPrimary(hold);
            state.SpacePressed = tap;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "bench", "fixtures", "stress.json")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("bench fixtures not found");
    }
}
