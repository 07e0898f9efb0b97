using GameCore.Headless;

namespace Orbitfall.Desktop;

/// <summary>Everything the command line can ask of the host, already checked. Null means "not given".</summary>
public sealed record DesktopOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    public bool ShowHelp { get; init; }

    /// <summary>Print the version and the build commit, and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Write the application icon's files (PNG per size, and an ICO) into this folder, and exit.</summary>
    public string? WriteIcons { get; init; }

    /// <summary>Overrides the per-user data folder (saves, preferences, analytics).</summary>
    public string? DataDir { get; init; }

    /// <summary>Frames per second to pace to; 0 runs uncapped. Null keeps the engine's target.</summary>
    public int? Fps { get; init; }

    public long? Seed { get; init; }

    /// <summary>
    /// Every frame is one frame of the target rate on the game's own clock (its time and its
    /// wall-clock waits), however long it took: a run plays the same however fast it is drawn.
    /// </summary>
    public bool FixedClock { get; init; }

    /// <summary>Take "fps N" and "quit" lines from standard input; its end quits too.</summary>
    public bool Commands { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame's back buffer.</summary>
    public string? Screenshot { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    public bool Demo { get; init; }

    /// <summary>Clear and present only: the baseline the frame-time bench compares against.</summary>
    public bool EmptyLoop { get; init; }

    /// <summary>Print frame times and bytes allocated per frame at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>With --stats: frames left out before measuring; null takes the default for the run's length.</summary>
    public int? Warmup { get; init; }

    /// <summary>Print interface events (button clicks, scene changes) on standard output, for the window tests.</summary>
    public bool LogUi { get; init; }

    /// <summary>Buttons to press at given frames, for the screenshot script.</summary>
    public PressSchedule? Press { get; init; }

    /// <summary>Print every sound the audio device starts, for the window test that records the mix.</summary>
    public bool LogSound { get; init; }

    /// <summary>Print the managed heap after a full collection, and the process's memory, at every scene switch.</summary>
    public bool LogMemory { get; init; }

    /// <summary>Load the next scene of the build list every N frames, for measuring what scene loads leave behind.</summary>
    public int? CycleScenes { get; init; }

    // Game flags: parsed and checked here, acted on by the game's own start-up code.

    public bool Headless { get; init; }
    public string? Level { get; init; }
    public double? MaxSeconds { get; init; }

    /// <summary>Scripted pointer holds, like "2-4,10-12.5" (game seconds).</summary>
    public HoldSchedule? Hold { get; init; }

    /// <summary>Scripted taps at these game seconds (rising), or "auto".</summary>
    public TapSchedule? Taps { get; init; }

    /// <summary>Number of scenes of the build list to play through.</summary>
    public int? Scenes { get; init; }

    /// <summary>A headless player profile by name ("idle", "auto", "good", "sloppy").</summary>
    public string? Player { get; init; }

    /// <summary>Make the balance report.</summary>
    public bool Balance { get; init; }

    /// <summary>Seeds per scene, profile and lap in the balance report.</summary>
    public int? Seeds { get; init; }

    /// <summary>Worker processes of the balance report (default: one per core).</summary>
    public int? Workers { get; init; }

    /// <summary>Where the balance report also writes its table, in Markdown.</summary>
    public string? Out { get; init; }

    /// <summary>With the balance report: write each scene's measured par into its level file.</summary>
    public bool WritePar { get; init; }

    /// <summary>With the balance report: only these scenes (last path words, e.g. "Level05").</summary>
    public IReadOnlyList<string>? Only { get; init; }

    /// <summary>Generated levels to write, each proven before it is kept.</summary>
    public int? Generate { get; init; }

    /// <summary>With --generate: the target difficulty, 0 to 1.</summary>
    public float? Difficulty { get; init; }

    /// <summary>Internal: a worker process of the balance report, given its states file and its jobs file.</summary>
    public string? BalanceWorker { get; init; }

    /// <summary>A replay file to watch in the window, or with --headless to check.</summary>
    public string? Replay { get; init; }

    /// <summary>With --replay: stop at the first state hash that differs and print the state diff.</summary>
    public bool UntilMismatch { get; init; }
}
