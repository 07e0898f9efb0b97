namespace GameCore.Replays;

/// <summary>
/// What the game's screens reach of the replays: the library the host records into (none in a
/// run that keeps no replays, or one that plays a replay back), and how the host shows one.
/// </summary>
public static class ReplayService
{
    /// <summary>Where this run's replays go; null when it keeps none.</summary>
    public static ReplayLibrary? Library { get; set; }

    /// <summary>Shows a replay file (the window starts a player of its own); null where nothing can show one.</summary>
    public static Action<string>? Watch { get; set; }

    internal static void ResetForTests()
    {
        Library = null;
        Watch = null;
    }
}
