using System.Diagnostics;
using QXFramework.Execute;
using QXFramework.Log;

namespace QXFramework.Core.Async;

/// <summary>The outcome of a long operation: pending at first, then done exactly once with a value, a failure or a cancellation.</summary>
/// <remarks>
/// Every long operation returns one of these at once and completes it later; consumers read its state,
/// register completion callbacks, and wait for it from a stepped routine (<see cref="WaitForDone"/>) or
/// from another thread (<see cref="Synchronized"/>).
///
/// Threads: each result has one re-entrant lock. Completion stores the state and wakes every waiting
/// thread under it, releases it, and then runs the callbacks while holding it again, on the completing
/// thread; a callback may therefore call back into the same result. A callback added to a done result
/// runs at once on the registering thread. Callback errors are logged as warnings and never reach the
/// producer or the other callbacks.
///
/// Completion callbacks of every level (this class and the progress results built on it) share one list
/// in registration order, so each registered callback runs exactly once whichever overload registered it.
/// </remarks>
public class AsyncResult : ICallbackInfo
{
    private static readonly ILog log = LogManager.GetLogger(typeof(AsyncResult));

    /// <summary>The result's own lock; its <see cref="Synchronizable"/> waits on it too.</summary>
    private readonly object _lock = new();

    /// <summary>Whether <see cref="Cancel"/> and <see cref="SetCancelled"/> may complete the result.</summary>
    private readonly bool _cancelable;

    /// <summary>Set once under the lock; read without it.</summary>
    private volatile bool _isDone;

    private volatile bool _isCancelled;

    private object? _result;

    private Exception? _exception;

    /// <summary>Made on the first <see cref="Synchronized"/>.</summary>
    private Synchronizable? _synchronizable;

    /// <summary>Completion callbacks registered while pending; taken and emptied on completion.</summary>
    private List<Action<AsyncResult>>? _callbacks;

    /// <summary>Makes a pending result that cannot be cancelled.</summary>
    public AsyncResult() : this(false)
    {
    }

    /// <summary>Makes a pending result; <paramref name="cancelable"/> says whether it may be cancelled.</summary>
    public AsyncResult(bool cancelable)
    {
        _cancelable = cancelable;
    }

    /// <summary>The untyped value given on completion; null until then.</summary>
    public virtual object? Result => _result;

    /// <summary>The failure the result completed with (an <see cref="OperationCanceledException"/> after cancellation), or null.</summary>
    public virtual Exception? Exception => _exception;

    /// <summary>True once the result is completed in any way; it never returns to false.</summary>
    public virtual bool IsDone => _isDone;

    /// <summary>True once the result was cancelled.</summary>
    public virtual bool IsCancelled => _isCancelled;

    /// <summary>Completes the result with a generic failure whose message is <paramref name="error"/>, or "unknown error!" when that is empty.</summary>
    public virtual void SetException(string? error)
    {
        if (_isDone)
            return;
        SetException(new Exception(string.IsNullOrEmpty(error) ? "unknown error!" : error));
    }

    /// <summary>A flag kept for scripts to read; nothing sets it, so it is always false.</summary>
    /// <remarks>Whether the result may be cancelled is given by the constructor alone.</remarks>
    public virtual bool IsCanCancelled => false;

    /// <summary>Completes the result with a failure; ignored when it is already done.</summary>
    public virtual void SetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        lock (_lock)
        {
            if (_isDone)
                return;
            _exception = exception;
            MarkDone();
        }
        OnInvokeCallback();
    }

    /// <summary>Completes the result with a value; ignored when it is already done.</summary>
    public virtual void SetResult(object? result)
    {
        lock (_lock)
        {
            if (_isDone)
                return;
            _result = result;
            MarkDone();
        }
        OnInvokeCallback();
    }

    /// <summary>Completes the result as cancelled with an <see cref="OperationCanceledException"/>; does nothing when it is not cancelable or already done.</summary>
    public virtual void SetCancelled()
    {
        lock (_lock)
        {
            if (!_cancelable || _isDone)
                return;
            _isCancelled = true;
            _exception = new OperationCanceledException();
            MarkDone();
        }
        OnInvokeCallback();
    }

    /// <summary>Asks for cancellation: true when this call cancelled the pending result, false when it was already done.</summary>
    /// <exception cref="NotSupportedException">The result was made not cancelable.</exception>
    public virtual bool Cancel()
    {
        if (!_cancelable)
            throw new NotSupportedException($"This {GetType().Name} cannot be cancelled; make it with cancelable true to allow {nameof(Cancel)}.");
        if (_isDone)
            return false;
        SetCancelled();
        return true;
    }

    /// <summary>Registers a completion callback; on a done result it runs before this returns. Null is ignored.</summary>
    public virtual void AddCallback(Action<AsyncResult>? callback)
    {
        if (callback != null)
            AddCompletionCallback(callback);
    }

    /// <summary>Runs, once, every completion callback registered while pending, in registration order.</summary>
    protected virtual void OnInvokeCallback()
    {
        lock (_lock)
        {
            List<Action<AsyncResult>>? callbacks = _callbacks;
            if (callbacks == null)
                return;
            // Taken before running: a callback that registers another one finds the result done,
            // so the new one runs at once instead of joining this pass.
            _callbacks = null;
            foreach (Action<AsyncResult> callback in callbacks)
                InvokeGuarded(callback, this, "Class[{0}] callback exception.Error:{1}");
        }
    }

    /// <summary>Returns the result's <see cref="Synchronizable"/> for blocking waits from other threads; always the same object.</summary>
    public virtual Synchronizable Synchronized()
    {
        lock (_lock)
            return _synchronizable ??= new Synchronizable(this, _lock);
    }

    /// <summary>A wait object that a stepped routine yields to be resumed on the first frame on which the result is done.</summary>
    /// <exception cref="NotSupportedException">Called off the main thread: "The function must execute on main thread."</exception>
    public virtual object WaitForDone() => Executors.WaitWhile(() => !IsDone);

    /// <summary>The result's lock, for the progress levels built on this class.</summary>
    private protected object SyncRoot => _lock;

    /// <summary>Adds a completion callback, or runs it at once under the lock when the result is done.</summary>
    private protected void AddCompletionCallback(Action<AsyncResult> callback)
    {
        lock (_lock)
        {
            if (_isDone)
            {
                InvokeGuarded(callback, this, "Class[{0}] callback exception.Error:{1}");
                return;
            }
            (_callbacks ??= new List<Action<AsyncResult>>()).Add(callback);
        }
    }

    /// <summary>Calls a consumer's callback; its error is logged as a warning in <paramref name="format"/> and goes no further.</summary>
    private protected void InvokeGuarded<T>(Action<T> callback, T argument, string format)
    {
        try
        {
            callback(argument);
        }
        catch (Exception e)
        {
            log.WarnFormat(format, GetType(), e);
        }
    }

    private void MarkDone()
    {
        Debug.Assert(Monitor.IsEntered(_lock), "A result is marked done only under its lock.");
        _isDone = true;
        Monitor.PulseAll(_lock);
    }
}
