using System.Collections;

namespace TarnwickGames.Utils;

/// <summary>
/// A routine of one wait between two steps, written out by hand and kept for its next use, so a
/// run makes no iterator (as <c>yield</c> would, one per use). <see cref="Start"/> runs first and
/// says how long to wait, or null to end at once; <see cref="End"/> runs after the wait. Either
/// way the routine then lets go of its inputs (<see cref="Clear"/>) and goes back onto the stack
/// it is taken from.
/// </summary>
public abstract class KeptWait<TSelf> : IEnumerator where TSelf : KeptWait<TSelf>
{
    private const int Starting = 0;
    private const int Waiting = 1;
    private const int Done = 2;

    private readonly Stack<TSelf> _idle;
    private int _step = Done;

    protected KeptWait(Stack<TSelf> idle) => _idle = idle;

    public object? Current { get; private set; }

    /// <summary>Readies the routine for a run with the inputs its subclass has just set.</summary>
    protected TSelf Restart()
    {
        _step = Starting;
        Current = null;
        return (TSelf)this;
    }

    /// <summary>The first step: the seconds to wait, or null to end without waiting.</summary>
    protected abstract float? Start();

    /// <summary>The step after the wait.</summary>
    protected abstract void End();

    /// <summary>Lets go of what the run held, before the routine is put back.</summary>
    protected virtual void Clear()
    {
    }

    public bool MoveNext()
    {
        if (_step == Starting)
        {
            _step = Waiting;
            if (Start() is not float seconds)
                return Finish();
            Current = Helpers.GetWait(seconds);
            return true;
        }
        if (_step == Waiting)
            End();
        return Finish();
    }

    public void Reset() => Restart();

    private bool Finish()
    {
        if (_step == Done)
            return false;
        _step = Done;
        Clear();
        Current = null;
        _idle.Push((TSelf)this);
        return false;
    }
}
