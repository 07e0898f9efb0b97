namespace TarnwickGames.Utils;

/// <summary>
/// A kept routine of one wait between two steps: <see cref="Start"/> runs first and says how long
/// to wait, or null to end at once; <see cref="End"/> runs after the wait.
/// </summary>
public abstract class KeptWait<TSelf> : KeptRoutine<TSelf> where TSelf : KeptWait<TSelf>
{
    private bool _waiting;

    protected KeptWait(Stack<TSelf> idle)
        : base(idle)
    {
    }

    /// <summary>The first step: the seconds to wait, or null to end without waiting.</summary>
    protected abstract float? Start();

    /// <summary>The step after the wait.</summary>
    protected abstract void End();

    protected override bool Step()
    {
        if (_waiting)
        {
            _waiting = false;
            End();
            return Finish();
        }
        _waiting = true;
        if (Start() is not float seconds)
        {
            _waiting = false;
            return Finish();
        }
        return Wait(Helpers.GetWait(seconds));
    }

    public override void Reset()
    {
        _waiting = false;
        Restart();
    }
}
