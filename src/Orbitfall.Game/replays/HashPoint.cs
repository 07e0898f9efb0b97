namespace GameCore.Replays;

/// <summary>The state hash's parts at the end of one frame (1 is the level's first).</summary>
public sealed record HashPoint(int Frame, uint[] Parts);
