namespace QXFramework.Core.Async;

/// <summary>A <see cref="ProgressResult{TProgress}"/> with a value of type <typeparamref name="TResult"/>; the result type of the loads and downloads.</summary>
/// <remarks>On completion it drops its progress callbacks, so progress published afterwards reaches none.</remarks>
public class ProgressResult<TProgress, TResult> : ProgressResult<TProgress>
{
    /// <summary>Makes a pending result that cannot be cancelled.</summary>
    public ProgressResult() : base(false)
    {
    }

    /// <summary>Makes a pending result; <paramref name="cancelable"/> says whether it may be cancelled.</summary>
    public ProgressResult(bool cancelable) : base(cancelable)
    {
    }

    /// <summary>Makes a result already failed with <paramref name="exception"/>, its progress set first; not cancelable.</summary>
    public ProgressResult(Exception exception, TProgress progress) : base(false)
    {
        UpdateProgress(progress);
        SetException(exception);
    }

    /// <summary>Makes a result already completed with <paramref name="result"/>, its progress set after; not cancelable.</summary>
    public ProgressResult(TResult result, TProgress progress) : base(false)
    {
        SetResult(result);
        UpdateProgress(progress);
    }

    /// <summary>The stored value as <typeparamref name="TResult"/>; the type's default value when none was stored.</summary>
    public new virtual TResult Result => base.Result is { } value ? (TResult)value : default!;

    /// <summary>Completes the result with a typed value; ignored when it is already done.</summary>
    public virtual void SetResult(TResult result) => base.SetResult(result);

    /// <summary>Registers a completion callback that receives this result; on a done result it runs before this returns. Null is ignored.</summary>
    public void AddCallback(Action<ProgressResult<TProgress, TResult>>? callback)
    {
        if (callback != null)
            AddCompletionCallback(_ => callback(this));
    }

    /// <summary>Runs the completion callbacks, then drops the progress callbacks.</summary>
    protected override void OnInvokeCallback()
    {
        lock (SyncRoot)
        {
            base.OnInvokeCallback();
            ClearProgressCallbacks();
        }
    }
}
