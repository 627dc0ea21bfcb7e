using Aquarium.Engine;
using QXFramework.Execute;

namespace QXFramework.Core.Async;

/// <summary>The result of work done by stepped routines; cancelling it stops those routines.</summary>
/// <remarks>Made by <see cref="Executors.RunOnCoroutine{TProgress, TResult}"/>; always cancelable.</remarks>
public class CoroutineProgressResult<TProgress, TResult> : ProgressResult<TProgress, TResult>
{
    /// <summary>The routines working for this result, in the order they were recorded.</summary>
    private readonly List<Coroutine> _coroutines = new();

    /// <summary>Makes a pending, cancelable result.</summary>
    public CoroutineProgressResult() : base(true)
    {
    }

    /// <summary>Records a routine that works for this result, to be stopped on cancellation.</summary>
    public void AddCoroutine(Coroutine coroutine)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        lock (SyncRoot)
            _coroutines.Add(coroutine);
    }

    /// <summary>Stops every recorded routine, in order, then completes the result as cancelled; false when it was already done.</summary>
    public override bool Cancel()
    {
        if (IsDone)
            return false;
        Coroutine[] coroutines;
        lock (SyncRoot)
            coroutines = _coroutines.ToArray();
        foreach (Coroutine coroutine in coroutines)
            Executors.StopCoroutine(coroutine);
        SetCancelled();
        return true;
    }
}
