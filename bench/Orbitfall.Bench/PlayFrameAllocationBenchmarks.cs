using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.Headless;
using GameCore.LevelFiles;
using GameCore.Scenes;
using GameCore.Tuning;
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
    internal static readonly int[] Fleet = { 4, 4, 4, 4 };

    private World _world = null!;
    private HeadlessPlayer _player = null!;
    private RandomUpgradePicker? _picker;

    [Params(false, true)]
    public bool FirstCard { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(FindRoot(), "bench", "fixtures", "stress.json"));
        _world = HeadlessRun.CreateWorld(7, SilentLog.Instance);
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
        if ((FirstCard ? FirstOffered(_picker) : _player.AnswerOffer()) is { } offer)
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
    internal static Button? FirstOffered(RandomUpgradePicker? picker)
    {
        if (picker is null || !picker.SceneObject.ActiveInHierarchy)
            return null;
        var t = picker.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
                return button;
        }
        return null;
    }

    internal sealed class Input(World world, HeadlessPlayer player) : IInputSource
    {
        public void Sample(InputState state)
        {
            state.PointerPosition = new Vector2(270f, 700f);
            player.Sample(world.Time.Time, out bool tap, out bool hold);
            state.SetPrimary(hold);
            state.SpacePressed = tap;
        }
    }

    internal static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "bench", "fixtures", "stress.json")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("bench fixtures not found");
    }
}

/// <summary>
/// What one use of a power-up allocates, with the hundred frames that follow: the stress level of
/// <see cref="PlayFrameAllocationBenchmarks"/> whose offers hold only <see cref="PowerUp"/>, one
/// level-up forced per operation (the offer opens half a second later) and its card taken. The
/// uses overlap (a beam lasts two seconds, the mirror ten), as they do when a player picks one
/// after another. Read the Allocated column: a warm use should add nothing.
/// </summary>
[MemoryDiagnoser]
public class PowerUpUseAllocationBenchmarks
{
    private const int FramesPerUse = 100;

    private World _world = null!;
    private HeadlessPlayer _player = null!;
    private UpgradePanelController _controller = null!;
    private RandomUpgradePicker _picker = null!;
    // Game time for the sounds' wall-clock waits too, as in the campaign's runs: on the real clock
    // the plays of sounds pile up while the frames run faster than real time, and that pool's
    // growth would hide what a use allocates.
    private readonly ManualClock _clock = new();
    private long _frames;
    private readonly List<PlanetHealth> _planets = new();
    private readonly List<float> _health = new();

    [Params("Laser", "Lightning", "Mirror")]
    public string PowerUp { get; set; } = "Laser";

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(PlayFrameAllocationBenchmarks.FindRoot(), "bench", "fixtures", "stress.json"));
        _world = HeadlessRun.CreateWorld(7, SilentLog.Instance);
        _world.Clock = _clock;
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        assets.PlayerStats.FireRate = 12f;
        var templates = new SharedTemplates(_world, assets);
        SaveManager.SavedData.childRockets = new List<int>(PlayFrameAllocationBenchmarks.Fleet);
        _player = PlayerProfiles.Create("auto", 7);
        _world.InputSource = new PlayFrameAllocationBenchmarks.Input(_world, _player);
        _world.Scenes.LoadImmediate("bench", (w, _) => LevelSceneBuilder.Build(w, level, assets, templates));
        _player.BeginScene(_world);
        _controller = _world.FindObjectOfType<UpgradePanelController>()!;
        _picker = _controller.upgradePicker!;
        _picker.upgrades = templates.PowerUps.Upgrades.Where(u => u.GetType().Name == PowerUp).ToList();
        _picker.upgradeCount = 1;
        _world.FindObjectsOfType(_planets);
        // Warm: a minute of play with its own offers, then a few uses, so what is kept has been made.
        for (int i = 0; i < 120 * 60; i++)
            Frame();
        foreach (var planet in _planets)
            _health.Add(planet.Health);
        for (int i = 0; i < 5; i++)
            UseAndHundredFrames();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Quit();
        SaveManager.SavedData.childRockets = new List<int>();
    }

    [Benchmark]
    public void UseAndHundredFrames()
    {
        // Strikes that take a third again and again would bring the planets down and the level
        // to its end; put their health back as it was when the uses began.
        for (int i = 0; i < _planets.Count; i++)
        {
            if (!_planets[i].IsDestroyed)
                _planets[i].Health = _health[i];
        }
        _controller.ShowPanelForTests();
        for (int i = 0; i < FramesPerUse; i++)
            Frame();
    }

    // A frame, then the open offer's first card (the only power-up offered), else the screen's answer.
    private void Frame()
    {
        _world.Step(HeadlessRun.FrameTime);
        _clock.ElapsedMilliseconds = (long)(++_frames * 1000.0 * HeadlessRun.FrameTime);
        if (PlayFrameAllocationBenchmarks.FirstOffered(_picker) is { } offer)
            offer.Click();
        else
            _player.AnswerScreen()?.Click();
    }
}
