namespace QXFramework.Core.Async;

/// <summary>An <see cref="AsyncResult"/> whose value is of type <typeparamref name="TResult"/>, without progress.</summary>
public class AsyncResult<TResult> : AsyncResult
{
    /// <summary>Makes a pending result that cannot be cancelled.</summary>
    public AsyncResult() : base(false)
    {
    }

    /// <summary>Makes a pending result; <paramref name="cancelable"/> says whether it may be cancelled.</summary>
    public AsyncResult(bool cancelable) : base(cancelable)
    {
    }
}
