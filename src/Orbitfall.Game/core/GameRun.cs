using System.Runtime.CompilerServices;
using GameCore.Audio;
using GameCore.Feedback;
using GameCore.LevelGen;
using GameCore.Records;
using GameCore.Settings;
using GameCore.Upgrades;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.Haptics;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore;

/// <summary>
/// Everything that lasts a run of the game, in one object per world: the level lifecycle, the pause
/// reasons, the save, the level sequence, the settings, the volumes, the haptics switch, the records,
/// the endless mode, the routine host, the mirror in play and the events the subsystems send each
/// other. Made the first time anything asks for it. The game's static names (<see cref="GameManager"/>,
/// <see cref="SaveManager"/>, <see cref="LevelManager"/>, <see cref="AudioManager"/>,
/// <see cref="HapticManager"/> and the rest) are doors onto the current world's root, so a new world
/// is a new run and nothing is reset between runs.
/// </summary>
public sealed class GameRun
{
    private static readonly ConditionalWeakTable<World, GameRun> Roots = new();

    // The last lookup on this thread: the services are asked many times a frame.
    [ThreadStatic]
    private static World? t_lastWorld;
    [ThreadStatic]
    private static GameRun? t_lastRun;
    // For a thread with no world at all (a tool that reads a save before any world exists).
    [ThreadStatic]
    private static GameRun? t_worldless;

    private RoutineRunner? _routines;

    private GameRun(World? world)
    {
        World = world;
        Lifecycle = new GameLifecycle(this);
        Pauses = new PauseState(this);
        Save = new SaveStore();
        Levels = new LevelSequence(this);
        Settings = new SettingsState(this);
        Audio = new AudioLevels(this);
        Haptics = new HapticSwitch(this);
        Records = new RecordStore();
        Endless = new EndlessState(this);
    }

    /// <summary>The world this run plays in; none for the root of a thread without a world.</summary>
    public World? World { get; }

    public GameLifecycle Lifecycle { get; }
    public PauseState Pauses { get; }
    public SaveStore Save { get; }
    public LevelSequence Levels { get; }
    public SettingsState Settings { get; }
    public AudioLevels Audio { get; }
    public HapticSwitch Haptics { get; }
    public RecordStore Records { get; }
    public EndlessState Endless { get; }

    /// <summary>The events one subsystem sends to others (a shot, a strike, a pick, a star).</summary>
    public GameEvents Events { get; } = new();

    /// <summary>The game's sounds that outlive scenes, once a level has asked for them.</summary>
    internal AudioHost? AudioHost { get; set; }

    /// <summary>Where the run's replays go, and how the host shows one (<see cref="Replays.ReplayService"/>).</summary>
    internal Replays.ReplayLibrary? ReplayLibrary { get; set; }
    internal Action<string>? WatchReplay { get; set; }

    /// <summary>The mirror ship last put in play; it may have been destroyed since (<see cref="Upgrades.Mirror.CurrentMirror"/> says).</summary>
    internal MirrorMovement? Mirror { get; set; }

    /// <summary>The host of routines that outlives every level, made on first use and kept across scene loads.</summary>
    public RoutineRunner Routines
    {
        get
        {
            if (_routines.IsAlive())
                return _routines!;
            var world = World ?? throw new InvalidOperationException("No world to run routines in.");
            var obj = world.CreateObject(nameof(RoutineRunner));
            _routines = obj.AddComponent<RoutineRunner>();
            world.KeepAcrossLoads(obj);
            return _routines;
        }
    }

    /// <summary>
    /// The root of the world the static services act on (<see cref="World.Current"/>: the one this
    /// thread made last). The one place the static services look the current world up.
    /// </summary>
    public static GameRun Current => World.Current is { } world ? Of(world) : t_worldless ??= new GameRun(null);

    /// <summary>The root of <paramref name="world"/>, made on first use.</summary>
    public static GameRun Of(World world)
    {
        if (ReferenceEquals(world, t_lastWorld))
            return t_lastRun!;
        var run = Roots.GetValue(world, static w => new GameRun(w));
        t_lastWorld = world;
        t_lastRun = run;
        return run;
    }
}
