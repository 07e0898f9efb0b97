namespace Orbitfall.Engine;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Plays every second loop backwards, so the value swings between start and end.</summary>
    Yoyo,
}
