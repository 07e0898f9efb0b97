using Orbitfall.Engine;

namespace GameCore.Replays;

/// <summary>
/// What the game's screens reach of the replays, for the current run (<see cref="GameRun"/>): the
/// library the host records into (none in a run that keeps no replays, or one that plays a replay
/// back), and how the host shows one.
/// </summary>
public static class ReplayService
{
    /// <summary>Where this run's replays go; null when it keeps none.</summary>
    public static ReplayLibrary? Library
    {
        get => GameRun.Current.ReplayLibrary;
        set => GameRun.Current.ReplayLibrary = value;
    }

    /// <summary>Shows a replay file (the window starts a player of its own); null where nothing can show one.</summary>
    public static Action<string>? Watch
    {
        get => GameRun.Current.WatchReplay;
        set => GameRun.Current.WatchReplay = value;
    }

    /// <summary>The host's wiring for the run of <paramref name="world"/>.</summary>
    public static void Use(World world, ReplayLibrary? library, Action<string>? watch)
    {
        var run = GameRun.Of(world);
        run.ReplayLibrary = library;
        run.WatchReplay = watch;
    }
}
