using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.Headless;
using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// What a headless run pays per frame on top of the game: a player profile deciding its taps and
/// holds, shopping and looking for a screen to answer, on the three-planet level with bridges. The
/// planets are held still and the ship does no damage, so the level never ends; the ship still
/// fires, crosses and gets offers. <c>Frame</c> is the whole headless frame, the driver included.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private World _world = null!;
    private HeadlessPlayer _player = null!;

    [Params("good", "sloppy", "auto")]
    public string Profile { get; set; } = "good";

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(BenchContent.Find(), "levels", "level02.json"));
        _world = HeadlessRun.CreateWorld(1, SilentLog.Instance);
        var (assets, templates) = BenchContent.HarmlessShip(_world);
        _player = PlayerProfiles.Create(Profile, 1);
        _world.InputSource = new Input(_world, _player);
        _world.Scenes.LoadImmediate("bench", (w, _) => LevelSceneBuilder.Build(w, level, assets, templates));
        _player.BeginScene(_world);
        _world.Step(HeadlessRun.FrameTime);
        var healths = new List<PlanetHealth>();
        _world.FindObjectsOfType(healths);
        foreach (var h in healths)
            h.IsStunned = true;
        // Warm: a few seconds of play, so pools are filled and every path has run.
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Quit();

    /// <summary>The driver alone: the decision the input source asks for, the shop, the screens.</summary>
    [Benchmark]
    public bool Driver()
    {
        _player.Sample(_world.Time.Time, out bool tap, out bool hold);
        _player.Shop();
        return tap | hold | _player.AnswerScreen() is not null;
    }

    /// <summary>One whole headless frame: the game's step with the player's input, then the driver's look at the screens and the shop.</summary>
    [Benchmark]
    public void Frame()
    {
        _world.Step(HeadlessRun.FrameTime);
        _player.AnswerScreen()?.Click();
        _player.Shop();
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
}
