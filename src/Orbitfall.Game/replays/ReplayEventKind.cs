namespace GameCore.Replays;

public enum ReplayEventKind : byte
{
    /// <summary>A button clicked outside the input phase; the argument is its place among the scene's buttons.</summary>
    Click = 1,

    /// <summary>The window went to the background (the host's pause).</summary>
    FocusLost = 2,
}
