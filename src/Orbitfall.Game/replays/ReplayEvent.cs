namespace GameCore.Replays;

/// <summary>What happened to the level between two frames that no input shows: a button pressed by a tool or a profile, the window losing focus.</summary>
public readonly record struct ReplayEvent(int AfterFrame, ReplayEventKind Kind, int Argument);
