using System.Collections;
using QXFramework.Bundle.loader;
using QXFramework.Core.Async;

namespace QXFramework.Execute;

/// <summary>The load of one bundle file as a task of a <see cref="TaskRunner"/>: runs the loader's routine at the loader's priority.</summary>
public class DownloadTask<TProgress, TResult> : ITask
{
    private readonly long startTime = DateTime.Now.Ticks / 10000;
    private IEnumerator? routine;
    private BundleLoader? loader;
    private ProgressResult<TProgress, TResult>? result;
    private bool disposed;

    /// <summary>A task that runs <paramref name="routine"/> for <paramref name="loader"/>, done when <paramref name="result"/> is.</summary>
    public DownloadTask(IEnumerator routine, BundleLoader loader, ProgressResult<TProgress, TResult> result)
    {
        this.routine = routine ?? throw new ArgumentNullException(nameof(routine));
        this.loader = loader ?? throw new ArgumentNullException(nameof(loader));
        this.result = result ?? throw new ArgumentNullException(nameof(result));
    }

    /// <summary>The loader's priority; higher runs first.</summary>
    public int Priority => loader?.Priority ?? int.MinValue;

    /// <summary>When the task was made, in milliseconds of the wall clock.</summary>
    public long StartTime => startTime;

    /// <summary>Whether the load's result is done (a disposed task counts as done).</summary>
    public bool IsDone => result == null || result.IsDone;

    /// <summary>The routine that loads the file.</summary>
    /// <exception cref="ObjectDisposedException">The task has been disposed.</exception>
    public IEnumerator GetCoRoutine() => routine ?? throw new ObjectDisposedException(nameof(DownloadTask<TProgress, TResult>));

    /// <summary>Drops the routine, the loader and the result, once.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        routine = null;
        loader = null;
        result = null;
        GC.SuppressFinalize(this);
    }
}
