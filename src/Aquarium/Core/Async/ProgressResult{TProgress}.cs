namespace QXFramework.Core.Async;

/// <summary>An <see cref="AsyncResult"/> that also publishes progress of type <typeparamref name="TProgress"/>.</summary>
/// <remarks>
/// Progress is stored without the lock and may be read while it changes; progress may be published
/// before and after completion. Progress callbacks registered while pending stay registered after
/// completion at this level; the two-parameter result drops them on completion.
/// </remarks>
public class ProgressResult<TProgress> : AsyncResult
{
    private TProgress _progress = default!;

    /// <summary>Progress callbacks in registration order; never emptied at this level.</summary>
    private List<Action<TProgress>>? _progressCallbacks;

    /// <summary>Makes a pending result that cannot be cancelled.</summary>
    public ProgressResult() : base(false)
    {
    }

    /// <summary>Makes a pending result; <paramref name="cancelable"/> says whether it may be cancelled.</summary>
    public ProgressResult(bool cancelable) : base(cancelable)
    {
    }

    /// <summary>The last progress published; the type's default value until the first update.</summary>
    public virtual TProgress Progress => _progress;

    /// <summary>Registers a completion callback that receives this result; on a done result it runs before this returns. Null is ignored.</summary>
    public virtual void AddCallback(Action<ProgressResult<TProgress>>? callback)
    {
        if (callback != null)
            AddCompletionCallback(_ => callback(this));
    }

    /// <summary>Registers a progress callback; on a done result it is called once at once with the current progress. Null is ignored.</summary>
    public virtual void AddProgressCallback(Action<TProgress>? callback)
    {
        lock (SyncRoot)
        {
            if (callback == null)
                return;
            if (IsDone)
            {
                InvokeGuarded(callback, _progress, "Class[{0}] progress callback exception.Error:{1}");
                return;
            }
            (_progressCallbacks ??= new List<Action<TProgress>>()).Add(callback);
        }
    }

    /// <summary>Stores the progress and calls every progress callback with it, whether or not the result is done.</summary>
    public virtual void UpdateProgress(TProgress progress)
    {
        _progress = progress;
        OnProgressCallback(progress);
    }

    /// <summary>Calls each registered progress callback with <paramref name="progress"/>, in registration order, under the lock.</summary>
    protected virtual void OnProgressCallback(TProgress progress)
    {
        lock (SyncRoot)
        {
            List<Action<TProgress>>? callbacks = _progressCallbacks;
            if (callbacks == null)
                return;
            // By index: a callback may register another one (re-entrant lock), which then runs in this pass too.
            for (int i = 0; i < callbacks.Count; i++)
                InvokeGuarded(callbacks[i], progress, "Class[{0}] progress callback exception.Error:{1}");
        }
    }

    /// <summary>Drops every progress callback, so later progress reaches none of them.</summary>
    private protected void ClearProgressCallbacks()
    {
        lock (SyncRoot)
            _progressCallbacks = null;
    }
}
