namespace Orbitfall.Engine;

/// <summary>Refers to one started routine; stays safe after the routine ended and its slot was reused.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? Routine;
    internal readonly int Version;

    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Version = routine.Version;
    }

    public bool IsRunning => Routine is not null && Routine.Version == Version && Routine.Alive;

    /// <summary>Yield this from another routine to wait until this one has finished.</summary>
    public static implicit operator WaitForRoutine(RoutineHandle h) => new(h);
}

/// <summary>Waits until another routine has finished.</summary>
public sealed class WaitForRoutine
{
    internal WaitForRoutine(RoutineHandle handle) => Handle = handle;
    public RoutineHandle Handle { get; }
}
