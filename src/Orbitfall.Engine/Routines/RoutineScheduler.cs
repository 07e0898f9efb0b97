using System.Collections;

namespace Orbitfall.Engine;

/// <summary>
/// Runs iterator routines. A routine yields what it waits for: null (the next frame), a
/// <see cref="WaitForSeconds"/> (scaled time), <see cref="WaitForMilliseconds"/> (wall clock),
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedStep"/>, <see cref="WaitUntil"/>, another
/// routine's handle, or a nested iterator (run at once, in place). Waiting allocates nothing.
/// A routine that throws is logged with its owner's name and stopped; the frame loop goes on.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _live = new();
    private readonly Stack<Routine> _pool = new();
    private bool _inEndOfFrame;
    private int _deadCount;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines that have not finished or been stopped.</summary>
    public int LiveCount => _live.Count - _deadCount;

    /// <summary>
    /// Starts a routine, owned by <paramref name="owner"/> when given (it stops when the owner is
    /// deactivated or destroyed) or by the world (it runs until it ends). It runs at once up to its
    /// first wait, inside this call.
    /// </summary>
    public RoutineHandle Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is not null && (!owner.IsActiveAndEnabled || !owner.SceneObject.IsLive))
        {
            _world.Log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.Name}' is not active.");
            return default;
        }
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Alive = true;
        r.Owner = owner;
        r.Wait = WaitKind.None;
        r.Stack.Push(routine);
        _live.Add(r);
        if (owner is not null)
            (owner.Routines ??= new List<Routine>()).Add(r);
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
            Kill(handle.Routine!);
    }

    public void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null)
            return;
        while (list.Count > 0)
            Kill(list[^1]);
    }

    private void Kill(Routine r)
    {
        if (!r.Alive)
            return;
        r.Alive = false;
        r.Version++;
        r.Stack.Clear();
        r.Until = null;
        r.Owner?.Routines?.Remove(r);
        r.Owner = null;
        _deadCount++;
    }

    internal void RunFramePhase()
    {
        var time = _world.Time;
        long now = -1;
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _live[i];
            if (!r.Alive)
                continue;
            bool due;
            switch (r.Wait)
            {
                case WaitKind.NextFrame:
                    due = time.FrameCount >= r.ResumeFrame;
                    break;
                case WaitKind.Seconds:
                    // Slack for the sum of many float frame lengths drifting below an exact total.
                    due = time.Time + 1e-6 >= r.WakeTime;
                    break;
                case WaitKind.Milliseconds:
                    if (now < 0)
                        now = _world.Clock.ElapsedMilliseconds;
                    due = now >= r.WakeMilliseconds;
                    break;
                case WaitKind.Until:
                    try
                    {
                        due = r.Until!();
                    }
                    catch (Exception e)
                    {
                        Fail(r, e);
                        continue;
                    }
                    break;
                case WaitKind.Routine:
                    due = !r.Awaited.IsRunning;
                    break;
                default:
                    due = false;
                    break;
            }
            if (due)
                Advance(r);
        }
        Compact();
    }

    internal void RunEndOfFramePhase()
    {
        _inEndOfFrame = true;
        int frame = _world.Time.FrameCount;
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _live[i];
            if (r.Alive && r.Wait == WaitKind.EndOfFrame && frame >= r.ResumeFrame)
                Advance(r);
        }
        _inEndOfFrame = false;
    }

    internal void RunFixedStepPhase()
    {
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _live[i];
            if (r.Alive && r.Wait == WaitKind.FixedStep)
                Advance(r);
        }
    }

    private void Advance(Routine r)
    {
        int version = r.Version;
        while (true)
        {
            if (r.Stack.Count == 0)
            {
                Kill(r);
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                if (r.Version == version)
                    Fail(r, e);
                return;
            }
            if (r.Version != version || !r.Alive)
                return; // Stopped from inside its own step.
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitForSeconds s:
                    r.Wait = WaitKind.Seconds;
                    r.WakeTime = _world.Time.Time + s.Seconds;
                    return;
                case WaitForMilliseconds ms:
                    r.Wait = WaitKind.Milliseconds;
                    r.WakeMilliseconds = _world.Clock.ElapsedMilliseconds + ms.Milliseconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    r.ResumeFrame = _inEndOfFrame ? _world.Time.FrameCount + 1 : _world.Time.FrameCount;
                    return;
                case WaitForFixedStep:
                    r.Wait = WaitKind.FixedStep;
                    return;
                case WaitUntil u:
                    r.Wait = WaitKind.Until;
                    r.Until = u.Condition;
                    return;
                case WaitForRoutine w:
                    r.Wait = WaitKind.Routine;
                    r.Awaited = w.Handle;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }

    private void Fail(Routine r, Exception e)
    {
        _world.Log.Error($"Routine of {r.OwnerName} threw {e.GetType().Name}: {e.Message}; it was stopped.");
        Kill(r);
    }

    private void Compact()
    {
        if (_deadCount == 0)
            return;
        int w = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var r = _live[i];
            if (r.Alive)
                _live[w++] = r;
            else
                _pool.Push(r);
        }
        _live.RemoveRange(w, _live.Count - w);
        _deadCount = 0;
    }
}
