using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;
using Orbitfall.Testing;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>
/// The game from its boot scene, as the application runs it: the build's scene list, the save in a
/// fresh data folder, a wall clock that follows the frames, a pointer the test drives. Restart()
/// quits and starts a new run on the same folder, as a new process would.
/// </summary>
public sealed class CampaignWorld : IDisposable
{
    public const float Dt = 1f / 120f;

    private readonly TempFolder _folder = new();
    private readonly bool _preferences;
    private long _frames;

    public CampaignWorld() => Start();

    /// <summary>
    /// A run on a data folder that <paramref name="seed"/> fills first (a save, preferences), with
    /// the preference store in it when <paramref name="preferences"/>, as the application has.
    /// </summary>
    public CampaignWorld(Action<string> seed, bool preferences = true)
    {
        seed(_folder.Path);
        _preferences = preferences;
        Start();
    }

    public World World { get; private set; } = null!;
    public MemoryLog Log { get; private set; } = null!;
    public MemoryAnalytics Analytics { get; private set; } = null!;
    public ManualClock Clock { get; private set; } = null!;
    public GameAssets Assets { get; private set; } = null!;
    public TestPointer Pointer { get; private set; } = null!;
    public PlayerStats Stats => Assets.PlayerStats;
    public string SavePath => SaveManager.SavePath;
    public SceneList Scenes { get; private set; } = null!;

    /// <summary>Whether the test's player starts each level at its ready moment as soon as nothing else holds it (on unless a test watches that moment).</summary>
    public bool StartsLevels { get; set; } = true;

    private object? _readyScene;
    private GameCore.UI.ReadyMoment? _ready;

    private void Start()
    {
        Log = new MemoryLog();
        Analytics = new MemoryAnalytics();
        Clock = new ManualClock();
        _frames = 0;
        World = new World { Log = Log, Analytics = Analytics, Clock = Clock, Random = new SeededRandom(1) };
        if (_preferences)
            World.Preferences = new PreferenceStore(Path.Combine(_folder.Path, "preferences.json"), Log);
        World.Scenes.PrepareInBackground = false;
        Assets = new GameAssets();
        // What the shared stats hold before any level loads them: not the saved values.
        Assets.PlayerStats.Damage = 77;
        Pointer = new TestPointer();
        World.InputSource = Pointer;
        Scenes = GameBoot.Start(World, ContentPaths.Root, _folder.Path, Assets, Log);
    }

    /// <summary>Quits and starts again; <paramref name="between"/> gets the data folder after the
    /// quit's save, before the new run reads it.</summary>
    public void Restart(Action<string>? between = null)
    {
        World.Quit();
        between?.Invoke(_folder.Path);
        Start();
    }

    public string ScenePath => World.Scenes.ActiveScene.Path;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
            _frames++;
            Clock.ElapsedMilliseconds = (long)(_frames * 1000.0 * Dt);
            if (StartsLevels)
                PressReady();
        }
    }

    // The first press of a player who has seen the level: play starts with the next frame.
    private void PressReady()
    {
        var scene = World.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _readyScene))
        {
            _readyScene = scene;
            _ready = World.FindObjectOfType<GameCore.UI.ReadyMoment>();
        }
        if (_ready is { IsWaiting: true } ready && PauseReasons.Held == PauseReason.Ready)
            ready.Go();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="seconds"/> of frames.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 30, string what = "the condition")
    {
        int limit = (int)(seconds / Dt);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
                return;
            Step();
        }
        Assert.Fail($"{what} did not happen within {seconds} s (scene {ScenePath})");
    }

    /// <summary>Steps until the scene at this path has come up and had its first frame.</summary>
    public void StepUntilScene(string path)
    {
        StepUntil(() => ScenePath == path, what: $"scene {path}");
        Step();
    }

    public void Click(Component element)
    {
        Pointer.Click(World, element, Dt);
        _frames += 2;
        Clock.ElapsedMilliseconds = (long)(_frames * 1000.0 * Dt);
    }

    public T Find<T>() where T : class => World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {ScenePath}");

    public string PathOf(int buildIndex) => Scenes.Paths[buildIndex];

    public void Dispose()
    {
        World.Quit();
        _folder.Dispose();
    }
}
