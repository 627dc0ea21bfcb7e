using System.Collections;

namespace Aquarium.Engine;

/// <summary>The handle of a stepped routine: stop it with it, or yield it from another routine to wait for its end.</summary>
/// <remarks>
/// A routine is an <see cref="IEnumerator"/> resumed by the scheduler. It keeps a stack: a nested
/// <see cref="IEnumerator"/> it yields runs on top of it, to its end, before it continues.
/// </remarks>
public sealed class Coroutine : YieldInstruction
{
    private readonly List<IEnumerator> _stack = new(2);
    private List<Coroutine>? _waiters;

    internal Coroutine(IEnumerator routine, Behaviour? owner)
    {
        _stack.Add(routine);
        Owner = owner;
    }

    /// <summary>Where the routine is.</summary>
    public RoutineState state { get; internal set; }

    /// <summary>True once the routine has ended, whichever way.</summary>
    public bool isDone => state != RoutineState.Running;

    /// <summary>The behaviour that started the routine, or null for the global scheduler.</summary>
    internal Behaviour? Owner { get; }

    /// <summary>What the routine waits for before its next step.</summary>
    internal RoutineWait Wait;

    /// <summary>For <see cref="RoutineWait.Frame"/>: the frame to resume on. For <see cref="RoutineWait.Seconds"/>: the game time to resume at.</summary>
    internal double ResumeAt;

    /// <summary>The frame in which the current wait began.</summary>
    internal int WaitStartFrame;

    /// <summary>For <see cref="RoutineWait.Routine"/> and <see cref="RoutineWait.Operation"/>: what is waited on.</summary>
    internal object? WaitTarget;

    /// <summary>The innermost running enumerator.</summary>
    internal IEnumerator Top => _stack[^1];

    internal void Push(IEnumerator nested) => _stack.Add(nested);

    /// <summary>Drops the innermost enumerator; true while outer ones remain.</summary>
    internal bool Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        return _stack.Count > 0;
    }

    /// <summary>True when the routine's stack holds <paramref name="enumerator"/>.</summary>
    internal bool Runs(IEnumerator enumerator) => _stack.Contains(enumerator);

    internal void AddWaiter(Coroutine waiter) => (_waiters ??= new List<Coroutine>(1)).Add(waiter);

    /// <summary>Hands over the routines waiting on this one and forgets them (a one-shot list).</summary>
    internal List<Coroutine>? TakeWaiters()
    {
        List<Coroutine>? waiters = _waiters;
        _waiters = null;
        return waiters;
    }

    /// <summary>A handle for a routine that could not start; it is already stopped.</summary>
    internal static Coroutine NotStarted(IEnumerator routine) => new(routine, null) { state = RoutineState.Stopped };
}
