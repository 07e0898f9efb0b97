using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.Headless;
using GameCore.Scenes;
using GameCore.Upgrades;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace Orbitfall.Bench;

/// <summary>
/// What a frame of busy play allocates once warmed up: the stress fixture's twelve planets under
/// a fast ship and, as the window's stress run has them from its save, four fully merged escort
/// rockets, so every frame has hits, coins, damage numbers and hit sparks, experience that levels
/// the ship up, and offers that are opened and answered, firing power-ups. The planets never fall,
/// so the level goes on for as long as the benchmark runs. <see cref="FirstCard"/> takes the
/// offer's first card, as the window's stress run does, so every kind of power-up comes up;
/// otherwise the auto player chooses. Read the Allocated column; <c>HundredFrames</c> spreads the
/// rarer events (an offer, a power-up) over more frames.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameAllocationBenchmarks
{
    private static readonly int[] Fleet = { 4, 4, 4, 4 };

    private World _world = null!;
    private HeadlessPlayer _player = null!;
    private RandomUpgradePicker? _picker;

    [Params(false, true)]
    public bool FirstCard { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(FindRoot(), "bench", "fixtures", "stress.json"));
        _world = HeadlessRun.CreateWorld(7, new MemoryLog());
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        assets.PlayerStats.FireRate = 12f;
        var templates = new SharedTemplates(_world, assets);
        SaveManager.SavedData.childRockets = new List<int>(Fleet);
        _player = PlayerProfiles.Create("auto", 7);
        _world.InputSource = new Input(_world, _player);
        _world.Scenes.LoadImmediate("bench", (w, _) => LevelSceneBuilder.Build(w, level, assets, templates));
        _player.BeginScene(_world);
        _picker = _world.FindObjectOfType<UpgradePanelController>()?.upgradePicker;
        // Warm: a minute of play, so pools have grown and the first offers have come and gone.
        for (int i = 0; i < 120 * 60; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Quit();
        SaveManager.SavedData.childRockets = new List<int>();
    }

    [Benchmark]
    public void Frame()
    {
        _world.Step(HeadlessRun.FrameTime);
        if ((FirstCard ? FirstOffered() : _player.AnswerOffer()) is { } offer)
            offer.Click();
        else
            _player.AnswerScreen()?.Click();
    }

    [Benchmark]
    public void HundredFrames()
    {
        for (int i = 0; i < 100; i++)
            Frame();
    }

    // The open offer's first card, in the order the panel shows them.
    private Button? FirstOffered()
    {
        if (_picker is null || !_picker.SceneObject.ActiveInHierarchy)
            return null;
        var t = _picker.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
                return button;
        }
        return null;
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
