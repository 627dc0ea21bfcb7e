using System.Runtime.ExceptionServices;

namespace QXFramework.Core.Async;

/// <summary>Blocking waits on an <see cref="AsyncResult"/> for threads other than the main thread.</summary>
/// <remarks>
/// Waits on the result's own lock, which completion pulses. Never call these on the main thread for a
/// result that the main thread completes: it would wait for itself.
/// </remarks>
public class Synchronizable
{
    private readonly AsyncResult _result;
    private readonly object _lock;

    internal Synchronizable(AsyncResult result, object syncLock)
    {
        _result = result;
        _lock = syncLock;
    }

    /// <summary>Blocks until the result is done and returns whether it is.</summary>
    public bool WaitForDone()
    {
        if (_result.IsDone)
            return true;
        lock (_lock)
        {
            if (!_result.IsDone)
                Monitor.Wait(_lock);
        }
        return _result.IsDone;
    }

    /// <summary>Blocks until the result is done, at most <paramref name="millisecondsTimeout"/> ms (0 or less: no limit), and returns its value.</summary>
    /// <exception cref="TimeoutException">The wait ended before the result was done.</exception>
    /// <remarks>A failed result raises its own stored failure object.</remarks>
    public object? WaitForResult(int millisecondsTimeout)
    {
        if (!_result.IsDone)
        {
            lock (_lock)
            {
                if (!_result.IsDone)
                    Monitor.Wait(_lock, millisecondsTimeout > 0 ? millisecondsTimeout : Timeout.Infinite);
            }
        }
        return TakeResult();
    }

    /// <summary>Blocks until the result is done, at most <paramref name="timeout"/>, and returns its value.</summary>
    /// <exception cref="TimeoutException">The wait ended before the result was done.</exception>
    public object? WaitForResult(TimeSpan timeout)
    {
        if (!_result.IsDone)
        {
            lock (_lock)
            {
                if (!_result.IsDone)
                    Monitor.Wait(_lock, timeout);
            }
        }
        return TakeResult();
    }

    private object? TakeResult()
    {
        if (!_result.IsDone)
            throw new TimeoutException($"The {_result.GetType().Name} was still pending when the wait ended; wait longer or check {nameof(AsyncResult.IsDone)} first.");
        if (_result.Exception is { } failure)
            ExceptionDispatchInfo.Throw(failure);
        return _result.Result;
    }
}
