using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Log;

namespace QXFramework.Execute;

/// <summary>Runs work on the main thread from any thread, runs stepped routines for async results, and runs work in the background.</summary>
/// <remarks>
/// The main thread is the thread that runs the engine loop: the host calls <see cref="Create"/> on it,
/// before its first scene, and that thread is recorded. The single <see cref="MainThreadExecutor"/>
/// component drains the work other threads queue. Life: not created, created, disposed when the
/// application quits; after that the queueing operations do nothing and results fail at once. A later
/// <see cref="Create"/> in a new engine world (a new loop, as tests make) starts a new executor.
/// The disposed flag and the executor reference are read without a lock; creation takes one.
/// </remarks>
public static class Executors
{
    private static readonly ILog log = LogManager.GetLogger(typeof(Executors));

    /// <summary>Guards creation of the executor.</summary>
    private static readonly object syncLock = new();

    private static volatile bool disposed;
    private static volatile MainThreadExecutor? executor;

    /// <summary>The loop whose world holds the executor; a newer loop starts a new world without one.</summary>
    private static volatile EngineLoop? executorLoop;

    /// <summary>The managed id of the thread that created the executor; 0 (no thread) before.</summary>
    private static volatile int mainThreadId;

    /// <summary>Whether the calling thread is the recorded main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Creates the main-thread executor on the calling thread, which must run the engine loop; does nothing when one exists.</summary>
    /// <param name="dontDestroy">Keep the executor's scene object across scene changes.</param>
    /// <param name="useFixedUpdate">Pump the queues on the fixed tick (true) or the frame tick (false).</param>
    /// <exception cref="Exception">The calling thread does not run the engine loop.</exception>
    public static void Create(bool dontDestroy, bool useFixedUpdate)
    {
        lock (syncLock)
        {
            if (LiveExecutor != null)
                return;
            try
            {
                if (EngineLoop.Current == null || !EngineLoop.IsMainThread)
                    throw new Exception("Executors can only be initialized  on the main thread!");
                mainThreadId = Environment.CurrentManagedThreadId;
                var host = new GameObject("__MainThreadExecutor") { hideFlags = HideFlags.HideAndDontSave };
                var component = host.AddComponent<MainThreadExecutor>();
                component.useFixedUpdate = useFixedUpdate;
                if (dontDestroy)
                    EngineObject.DontDestroyOnLoad(host);
                executor = component;
                executorLoop = EngineLoop.Current;
                disposed = false;
            }
            catch (Exception e)
            {
                Console.WriteLine(e);
                throw;
            }
        }
    }

    /// <summary>Runs the action on the main thread: at once when called there, otherwise at the executor's next pump. Never waits.</summary>
    /// <param name="waitForExecution">Kept for callers; the call never waits for the action.</param>
    public static void RunOnMainThread(Action action, bool waitForExecution)
    {
        if (IsDisposed)
            return;
        if (IsMainThread)
        {
            action();
            return;
        }
        MainThreadExecutor? target = LiveExecutor;
        if (target == null)
        {
            log.ErrorFormat("No main-thread executor exists, so an action for the main thread was dropped; call {0}.{1} on the engine loop's thread first.", nameof(Executors), nameof(Create));
            return;
        }
        target.Execute(action);
    }

    /// <summary>A wait object that keeps a stepped routine suspended while <paramref name="predicate"/> returns true.</summary>
    /// <exception cref="NotSupportedException">Called off the main thread or before the executor exists.</exception>
    public static object WaitWhile(Func<bool> predicate)
    {
        if (LiveExecutor == null || !IsMainThread)
            throw new NotSupportedException("The function must execute on main thread.");
        return new WaitWhile(predicate);
    }

    /// <summary>Runs the routine that <paramref name="func"/> makes for a new cancelable result, and returns that result.</summary>
    /// <remarks>
    /// <paramref name="func"/> runs on the calling thread; the routine starts at once on the main thread, or at the
    /// next pump from another thread. The result fails when the routine raises an error or ends without completing it.
    /// </remarks>
    public static ProgressResult<TProgress, TResult> RunOnCoroutine<TProgress, TResult>(Func<ProgressResult<TProgress, TResult>, IEnumerator> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        var result = new CoroutineProgressResult<TProgress, TResult>();
        IEnumerator routine = func(result);
        MainThreadExecutor? target = ExecutorFor(result);
        if (target == null)
            return result;
        InterceptableEnumerator wrapped = WrapForResult(routine, result);
        if (IsMainThread)
            result.AddCoroutine(target.StartCoroutine(wrapped));
        else
            target.Execute(() => result.AddCoroutine(target.StartCoroutine(wrapped)));
        return result;
    }

    /// <summary>Runs a routine that completes a result the caller made; the result fails when the routine raises an error or ends without completing it.</summary>
    public static void RunOnCoroutine(IEnumerator routine, ICallbackInfo callbackInfo)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(callbackInfo);
        MainThreadExecutor? target = ExecutorFor(callbackInfo);
        if (target == null)
            return;
        InterceptableEnumerator wrapped = WrapForResult(routine, callbackInfo);
        if (IsMainThread)
            target.StartCoroutine(wrapped);
        else
            target.Execute(wrapped);
    }

    /// <summary>Runs a routine with no result: at once on the main thread, otherwise at the next pump. Does nothing before creation or after disposal.</summary>
    public static void RunOnCoroutineNoReturn(IEnumerator routine)
    {
        MainThreadExecutor? target = LiveExecutor;
        if (IsDisposed || target == null)
            return;
        if (IsMainThread)
            target.StartCoroutine(routine);
        else
            target.Execute(routine);
    }

    /// <summary>Stops a started routine: at once on the main thread, otherwise at the next pump. Does nothing before creation or after disposal.</summary>
    public static void StopCoroutine(Coroutine handle)
    {
        MainThreadExecutor? target = LiveExecutor;
        if (IsDisposed || target == null)
            return;
        if (IsMainThread)
            target.StopCoroutine(handle);
        else
            target.Stop(handle);
    }

    /// <summary>Runs the action on a worker thread of the process's pool and returns at once.</summary>
    /// <remarks>An error the action raises is logged at error level, so it cannot end the process.</remarks>
    public static void RunAsyncNoReturn(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.QueueUserWorkItem(static work =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error("A background action failed.", e);
            }
        }, action, preferLocal: false);
    }

    /// <summary>Called by the executor when the application quits.</summary>
    internal static void OnExecutorQuit(MainThreadExecutor quitting)
    {
        if (ReferenceEquals(quitting, executor))
            disposed = true;
    }

    /// <summary>The live executor, or null after failing <paramref name="result"/> when there is none.</summary>
    private static MainThreadExecutor? ExecutorFor(ICallbackInfo result)
    {
        MainThreadExecutor? target = LiveExecutor;
        if (IsDisposed)
        {
            result.SetException(new ObjectDisposedException(nameof(Executors)));
            return null;
        }
        if (target == null)
        {
            result.SetException(new ArgumentNullException(nameof(executor)));
            return null;
        }
        return target;
    }

    /// <summary>Wraps the routine so that its errors and a missing value fail the result, and a cancelled result stops it.</summary>
    private static InterceptableEnumerator WrapForResult(IEnumerator routine, ICallbackInfo result)
    {
        var wrapped = routine as InterceptableEnumerator ?? new InterceptableEnumerator(routine);
        wrapped.RegisterConditionBlock(() => !result.IsCancelled);
        wrapped.RegisterCatchBlock(e =>
        {
            result.SetException(e);
            log.Error(e);
        });
        wrapped.RegisterFinallyBlock(() =>
        {
            if (!result.IsDone)
                result.SetException(new Exception("No value given the Result"));
        });
        return wrapped;
    }

    /// <summary>The executor of the current world, or null before creation and after its scene object is gone.</summary>
    private static MainThreadExecutor? LiveExecutor
    {
        get
        {
            MainThreadExecutor? current = executor;
            return ReferenceEquals(executorLoop, EngineLoop.Current) && EngineObject.IsAlive(current) ? current : null;
        }
    }

    /// <summary>True once the application of the current world has quit.</summary>
    private static bool IsDisposed => disposed && ReferenceEquals(executorLoop, EngineLoop.Current);

    /// <summary>The executor of the current world, for tests that drive it directly.</summary>
    internal static MainThreadExecutor? Executor => LiveExecutor;

}
