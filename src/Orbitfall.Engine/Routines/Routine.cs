using System.Collections;

namespace Orbitfall.Engine;

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    Milliseconds,
    EndOfFrame,
    FixedStep,
    Until,
    Routine,
}

/// <summary>A running iterator routine with its stack of nested iterators and what it waits for. Pooled.</summary>
internal sealed class Routine
{
    public readonly Stack<IEnumerator> Stack = new();
    public Component? Owner;
    public int Version;
    public bool Alive;
    public WaitKind Wait;
    public int ResumeFrame;
    public double WakeTime;
    public long WakeMilliseconds;
    public Func<bool>? Until;
    public RoutineHandle Awaited;

    public string OwnerName => Owner is null ? "(world)" : $"{Owner.GetType().Name} on '{Owner.Name}'";
}
