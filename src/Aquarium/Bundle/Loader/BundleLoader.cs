using System.Collections;
using QXFramework.Core.Async;
using QXFramework.Execute;
using EngineAssetBundle = Aquarium.Engine.AssetBundle;

namespace QXFramework.Bundle.loader;

/// <summary>Loads the engine container of one bundle file from one address; one loader per bundle file.</summary>
/// <remarks>
/// Reference-counted: held once by its running load and once by every bundle object that lists it; at zero
/// it disposes itself, unloading its container. A pending or completed load is shared by every caller; a
/// failed one is replaced by a fresh load on the next request. Loads go through the manager's task runner,
/// which bounds how many files load at once. Main thread only, except the count, which is locked.
/// </remarks>
public abstract class BundleLoader : IDisposable
{
    /// <summary>The manifest record.</summary>
    protected readonly BundleInfo bundleInfo;

    /// <summary>The loaded container; null until loaded.</summary>
    protected EngineAssetBundle? assetBundle;

    /// <summary>Where the file is read from.</summary>
    protected readonly Uri uri;

    /// <summary>The current load, shared by all callers.</summary>
    protected ProgressResult<float, EngineAssetBundle>? loadResult;

    /// <summary>The manager's task runner.</summary>
    protected readonly TaskRunner taskRunner;

    /// <summary>The owner.</summary>
    protected readonly BundleManager bundleManager;

    private readonly object _lock = new();
    private int refCount;
    private int priority = int.MinValue;
    private bool isDisposed;

    /// <summary>A loader of <paramref name="bundleInfo"/> at <paramref name="uri"/>; it registers itself with the manager.</summary>
    protected BundleLoader(Uri uri, BundleInfo bundleInfo, BundleManager manager)
    {
        this.uri = uri ?? throw new ArgumentNullException(nameof(uri));
        this.bundleInfo = bundleInfo ?? throw new ArgumentNullException(nameof(bundleInfo));
        bundleManager = manager ?? throw new ArgumentNullException(nameof(manager));
        taskRunner = manager.TaskRunner;
        manager.AddBundleLoader(this);
    }

    /// <summary>The bundle name.</summary>
    public virtual string Name => bundleInfo.Name;

    /// <summary>The manifest record.</summary>
    public virtual BundleInfo BundleInfo => bundleInfo;

    /// <summary>Where the file is read from.</summary>
    public Uri Uri => uri;

    /// <summary>The task priority; higher loads start first.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>The number of holders.</summary>
    public int RefCount
    {
        get
        {
            lock (_lock)
                return refCount;
        }
    }

    /// <summary>Whether the loader has been disposed.</summary>
    public bool IsDisposed => isDisposed;

    /// <summary>The shared load of the container: the pending or completed one, or a new one when there is none or it failed.</summary>
    public virtual ProgressResult<float, EngineAssetBundle> LoadAssetBundle()
    {
        if (loadResult != null && !(loadResult.IsDone && loadResult.Exception != null))
            return loadResult;

        var result = new ProgressResult<float, EngineAssetBundle>();
        IEnumerator routine = RunHeld(ExecuteLoadAssetBundle(result), result);
        result.AddCallback((ProgressResult<float, EngineAssetBundle> done) =>
        {
            if (done.Exception == null)
                assetBundle = done.Result;
        });
        loadResult = result;
        taskRunner.Execute(new DownloadTask<float, EngineAssetBundle>(routine, this, result));
        return result;
    }

    /// <summary>The routine that loads the container and completes <paramref name="progressResult"/>.</summary>
    protected abstract IEnumerator ExecuteLoadAssetBundle(ProgressResult<float, EngineAssetBundle> progressResult);

    /// <summary>Adds a holder.</summary>
    /// <exception cref="ObjectDisposedException">The loader has been disposed.</exception>
    public void Retain()
    {
        lock (_lock)
        {
            if (isDisposed)
                throw new ObjectDisposedException(Name);
            refCount++;
        }
    }

    /// <summary>Drops a holder; the last one disposes the loader.</summary>
    public void Release()
    {
        lock (_lock)
        {
            if (isDisposed)
                return;
            refCount--;
            if (refCount > 0)
                return;
        }
        Dispose();
    }

    /// <summary>Unloads the container with every object loaded from it, and forgets the loader.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Removes the loader from its manager and unloads its container (with its loaded objects when <paramref name="disposing"/>).</summary>
    protected virtual void Dispose(bool disposing)
    {
        lock (_lock)
        {
            if (isDisposed)
                return;
            isDisposed = true;
        }
        try
        {
            bundleManager.RemoveBundleLoader(this);
            assetBundle?.Unload(disposing);
        }
        catch (Exception)
        {
            // Unloading during shutdown may meet an engine already torn down; the loader is gone either way.
        }
        assetBundle = null;
    }

    // Holds the loader while the routine runs and fails the result with whatever the routine raises.
    private IEnumerator RunHeld(IEnumerator routine, ProgressResult<float, EngineAssetBundle> result)
    {
        Retain();
        try
        {
            while (true)
            {
                object? current;
                try
                {
                    if (!routine.MoveNext())
                        break;
                    current = routine.Current;
                }
                catch (Exception e)
                {
                    result.SetException(e);
                    yield break;
                }
                yield return current;
            }
        }
        finally
        {
            Release();
        }
    }
}
