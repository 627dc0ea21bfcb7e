using System.Collections;

namespace Aquarium.Engine;

/// <summary>Steps every running routine at its phase of the frame.</summary>
/// <remarks>
/// <para>Starting a routine runs it to its first yield at once. After that a routine moves on when its wait
/// is over: "next frame" and seconds are checked in the routine phase after Update, end-of-frame after
/// rendering, fixed-update after each fixed tick's FixedUpdate calls, async operations in the routine
/// phase. A routine waiting on another resumes the moment that one ends, for whatever reason.</para>
/// <para>Each phase steps a snapshot of the routines, so a routine started during a phase is first
/// resumed at a later phase. A routine that throws is logged and ends as faulted; the others go on.
/// Main thread only; not reentrant except through the documented resumption of waiters.</para>
/// </remarks>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private Coroutine[] _snapshot = new Coroutine[16];

    public Coroutine Start(IEnumerator routine, Behaviour? owner)
    {
        var handle = new Coroutine(routine, owner);
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(Coroutine handle)
    {
        if (handle.state == RoutineState.Running) End(handle, RoutineState.Stopped);
    }

    /// <summary>Stops the routine of <paramref name="owner"/> whose stack holds <paramref name="enumerator"/>.</summary>
    public void Stop(Behaviour owner, IEnumerator enumerator)
    {
        foreach (Coroutine handle in _running)
        {
            if (handle.Owner == owner && handle.Runs(enumerator))
            {
                End(handle, RoutineState.Stopped);
                return;
            }
        }
    }

    /// <summary>Stops every routine <paramref name="owner"/> started.</summary>
    /// <remarks>May run inside a phase (a hook deactivating an object), so it never touches the phase snapshot.</remarks>
    public void StopAll(Behaviour owner)
    {
        List<Coroutine>? owned = null;
        foreach (Coroutine handle in _running)
        {
            if (ReferenceEquals(handle.Owner, owner)) (owned ??= new List<Coroutine>()).Add(handle);
        }
        if (owned is null) return;
        foreach (Coroutine handle in owned) Stop(handle);
    }

    /// <summary>The routine phase of a frame: resumes routines whose frame, time or operation has come.</summary>
    public void RunFramePhase()
    {
        int frame = Time.frameCount;
        double now = Time.timeAsDouble;
        int count = TakeSnapshot();
        for (int i = 0; i < count; i++)
        {
            Coroutine handle = _snapshot[i];
            if (handle.state != RoutineState.Running) continue;
            bool due = handle.Wait switch
            {
                RoutineWait.Frame => frame >= handle.ResumeAt,
                RoutineWait.Seconds => now + Time.Tolerance >= handle.ResumeAt && frame > handle.WaitStartFrame,
                RoutineWait.Operation => ((AsyncOperation)handle.WaitTarget!).isDone,
                _ => false,
            };
            if (due) Advance(handle);
        }
        ClearSnapshot(count);
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFramePhase() => ResumeAll(RoutineWait.EndOfFrame);

    /// <summary>Resumes routines waiting for the end of a fixed tick.</summary>
    public void RunFixedPhase() => ResumeAll(RoutineWait.FixedUpdate);

    private void ResumeAll(RoutineWait wait)
    {
        int count = TakeSnapshot();
        for (int i = 0; i < count; i++)
        {
            Coroutine handle = _snapshot[i];
            if (handle.state == RoutineState.Running && handle.Wait == wait) Advance(handle);
        }
        ClearSnapshot(count);
    }

    /// <summary>Runs the routine until it yields a real wait, ends, throws or is stopped.</summary>
    private void Advance(Coroutine handle)
    {
        while (handle.state == RoutineState.Running)
        {
            IEnumerator top = handle.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
                End(handle, RoutineState.Faulted);
                return;
            }
            if (handle.state != RoutineState.Running) return;
            if (!moved)
            {
                if (handle.Pop()) continue;
                End(handle, RoutineState.Finished);
                return;
            }
            if (Suspend(handle, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when there is nothing to wait for and it goes on at once.</summary>
    private static bool Suspend(Coroutine handle, object? yielded)
    {
        handle.WaitTarget = null;
        handle.WaitStartFrame = Time.frameCount;
        switch (yielded)
        {
            case null:
                SuspendForFrame(handle);
                return true;
            case WaitForSeconds wait:
                handle.Wait = RoutineWait.Seconds;
                handle.ResumeAt = Time.timeAsDouble + wait.Seconds;
                return true;
            case WaitForEndOfFrame:
                handle.Wait = RoutineWait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                handle.Wait = RoutineWait.FixedUpdate;
                return true;
            case Coroutine other when ReferenceEquals(other, handle):
                Debug.LogError("A routine yielded its own handle and would wait for ever; it waits one frame instead.");
                SuspendForFrame(handle);
                return true;
            case Coroutine other:
                if (other.isDone) return false;
                handle.Wait = RoutineWait.Routine;
                handle.WaitTarget = other;
                other.AddWaiter(handle);
                return true;
            case AsyncOperation operation:
                if (operation.isDone) return false;
                handle.Wait = RoutineWait.Operation;
                handle.WaitTarget = operation;
                return true;
            case IEnumerator nested:
                handle.Push(nested);
                return false;
            default:
                SuspendForFrame(handle);
                return true;
        }
    }

    private static void SuspendForFrame(Coroutine handle)
    {
        handle.Wait = RoutineWait.Frame;
        handle.ResumeAt = Time.frameCount + 1;
    }

    private void End(Coroutine handle, RoutineState state)
    {
        handle.state = state;
        _running.Remove(handle);
        List<Coroutine>? waiters = handle.TakeWaiters();
        if (waiters is null) return;
        foreach (Coroutine waiter in waiters)
        {
            if (waiter.state == RoutineState.Running && waiter.Wait == RoutineWait.Routine && ReferenceEquals(waiter.WaitTarget, handle))
                Advance(waiter);
        }
    }

    private int TakeSnapshot()
    {
        int count = _running.Count;
        if (_snapshot.Length < count) _snapshot = new Coroutine[Math.Max(count, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        return count;
    }

    // Clearing lets ended routines be collected; the array itself is kept for the next phase.
    private void ClearSnapshot(int count) => Array.Clear(_snapshot, 0, count);
}
