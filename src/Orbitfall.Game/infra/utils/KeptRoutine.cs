using System.Collections;

namespace TarnwickGames.Utils;

/// <summary>
/// A routine written out by hand and kept for its next use, so a run makes no iterator (as
/// <c>yield</c> would, one per use). A subclass sets its inputs, calls <see cref="Restart"/> and
/// drives its own steps in <see cref="Step"/>, waiting with <see cref="Wait"/>; <see cref="Finish"/>
/// ends the run, lets go of what it held (<see cref="Clear"/>) and puts the routine back onto the
/// stack it is taken from, last, so that a use started from inside the run takes another one.
/// </summary>
public abstract class KeptRoutine<TSelf> : IEnumerator where TSelf : KeptRoutine<TSelf>
{
    private readonly Stack<TSelf> _idle;
    private bool _running;

    protected KeptRoutine(Stack<TSelf> idle) => _idle = idle;

    public object? Current { get; private set; }

    /// <summary>Readies the routine for a run with the inputs its subclass has just set.</summary>
    protected TSelf Restart()
    {
        _running = true;
        Current = null;
        return (TSelf)this;
    }

    public bool MoveNext() => _running && Step();

    /// <summary>The run's next step: true after <see cref="Wait"/>, else what <see cref="Finish"/> returns.</summary>
    protected abstract bool Step();

    /// <summary>Waits for <paramref name="wait"/> (null: the next frame) before the next step.</summary>
    protected bool Wait(object? wait)
    {
        Current = wait;
        return true;
    }

    /// <summary>Lets go of what the run held, before the routine is put back.</summary>
    protected virtual void Clear()
    {
    }

    /// <summary>Ends the run; false, for <see cref="MoveNext"/> to return.</summary>
    protected bool Finish()
    {
        if (!_running)
            return false;
        _running = false;
        Clear();
        Current = null;
        _idle.Push((TSelf)this);
        return false;
    }

    public virtual void Reset() => throw new NotSupportedException();
}
