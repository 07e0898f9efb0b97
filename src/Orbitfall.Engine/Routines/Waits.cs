namespace Orbitfall.Engine;

/// <summary>Waits for this many seconds of scaled game time. Immutable, so one instance can be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Read when the wait is yielded, so a routine may keep one wait and change its length between yields.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits for wall-clock milliseconds, whatever the time scale; resumed on the main thread.</summary>
public sealed class WaitForMilliseconds
{
    public WaitForMilliseconds(long milliseconds) => Milliseconds = milliseconds;
    public long Milliseconds { get; }
}

/// <summary>Resumes in the end-of-frame phase of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
    private WaitForEndOfFrame() { }
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
    private WaitForFixedStep() { }
}

/// <summary>Resumes in the first routine phase in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
