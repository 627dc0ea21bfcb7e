using System.Collections;
using Aquarium.Engine;
using QXFramework.Bundle.loader;
using QXFramework.Core.Async;
using QXFramework.Execute;
using QXFramework.Log;
using EngineAssetBundle = Aquarium.Engine.AssetBundle;

namespace QXFramework.Bundle.AssetBundle;

/// <summary>One bundle together with its dependencies: loads them through their loaders and serves the bundle's assets.</summary>
/// <remarks>
/// One object per bundle name, reference-counted: held once by its running load and once by every
/// <see cref="AssetsBundleWrapper"/>. A failed load drops the count to zero and disposes the object, so the
/// next request starts afresh. Main thread only, except the count, which is locked.
/// </remarks>
public partial class DefaultAssetsBundle : IAssetsBundle
{
    /// <summary>The share of progress given to elapsed time during a load (it grows towards this).</summary>
    public const float TIME_PROGRESS_WEIGHT = 0.2f;

    /// <summary>The folder authored asset paths begin with.</summary>
    public const string ASSETS = "Assets/";

    private static readonly ILog log = LogManager.GetLogger(typeof(DefaultAssetsBundle));

    /// <summary>The manifest record.</summary>
    protected readonly BundleInfo bundleInfo;

    /// <summary>The owner.</summary>
    protected readonly BundleManager manager;

    /// <summary>The loaders of this bundle and its dependencies, each retained once.</summary>
    protected readonly List<BundleLoader> loaders = new();

    /// <summary>The current load of bundle and dependencies.</summary>
    protected ProgressResult<float, IAssetsBundle>? result;

    /// <summary>This bundle's container once loaded.</summary>
    protected EngineAssetBundle? assetBundle;

    private readonly object _lock = new();
    private int refCount;
    private int priority = int.MinValue;
    private float startTime;
    private bool disposed;

    /// <summary>A bundle object of <paramref name="bundleInfo"/>; it registers itself with the manager.</summary>
    public DefaultAssetsBundle(BundleInfo bundleInfo, BundleManager manager)
    {
        this.bundleInfo = bundleInfo ?? throw new ArgumentNullException(nameof(bundleInfo));
        this.manager = manager ?? throw new ArgumentNullException(nameof(manager));
        manager.AddAssetsBundle(this);
    }

    /// <summary>The bundle name.</summary>
    public virtual string Name => bundleInfo.Name;

    /// <summary>The manifest record.</summary>
    public virtual BundleInfo BundleInfo => bundleInfo;

    /// <summary>Whether a load exists and is done.</summary>
    public virtual bool IsDone => result != null && result.IsDone;

    /// <summary>Whether the load is done and the container is there.</summary>
    public virtual bool IsReady => IsDone && assetBundle != null;

    /// <summary>The load priority; setting it sets the priority of every loader of the bundle.</summary>
    public virtual int Priority
    {
        get => priority;
        set
        {
            priority = value;
            foreach (BundleLoader loader in loaders)
                loader.Priority = value;
        }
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

    /// <summary>Whether the object has been disposed.</summary>
    public bool IsDisposed => disposed;

    /// <summary>The shared load of the bundle and its dependencies: the pending or completed one, or a new one.</summary>
    public virtual ProgressResult<float, IAssetsBundle> Load()
    {
        if (result != null && !(result.IsDone && result.Exception != null))
            return result;
        var load = new ProgressResult<float, IAssetsBundle>();
        result = load;
        Executors.RunOnCoroutine(RunHeld(DoLoad(load)), load);
        return load;
    }

    /// <summary>Adds a holder.</summary>
    /// <exception cref="ObjectDisposedException">The bundle has been disposed.</exception>
    public void Retain()
    {
        lock (_lock)
        {
            if (disposed)
                throw new ObjectDisposedException(Name);
            refCount++;
        }
    }

    /// <summary>Drops a holder; the last one disposes the bundle.</summary>
    public void Release()
    {
        lock (_lock)
        {
            if (disposed)
                return;
            refCount--;
            if (refCount > 0)
                return;
        }
        Dispose();
    }

    /// <summary>Releases the loaders and forgets the bundle.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Removes the bundle from its manager and releases each loader once.</summary>
    protected virtual void Dispose(bool disposing)
    {
        lock (_lock)
        {
            if (disposed)
                return;
            disposed = true;
        }
        manager.RemovedAssetsBundle(this);
        foreach (BundleLoader loader in loaders)
        {
            try
            {
                loader.Release();
            }
            catch (Exception e)
            {
                log.Error(string.Format("Disposing the bundle '{0}' failed to release the loader of '{1}'.", Name, loader.Name), e);
            }
        }
        loaders.Clear();
        assetBundle = null;
    }

    private IEnumerator RunHeld(IEnumerator routine)
    {
        Retain();
        try
        {
            while (routine.MoveNext())
                yield return routine.Current;
        }
        finally
        {
            Release();
        }
    }

    private IEnumerator DoLoad(ProgressResult<float, IAssetsBundle> load)
    {
        startTime = Time.realtimeSinceStartup;
        var pending = new List<ProgressResult<float, EngineAssetBundle>>();

        BundleLoader mainLoader = manager.CreateBundleLoader(bundleInfo, priority);
        ProgressResult<float, EngineAssetBundle> mainLoad = Start(mainLoader, pending);
        foreach (BundleLoader dependency in manager.CreateBundleDependencies(bundleInfo, true, priority))
            Start(dependency, pending);

        yield return null;
        while (AnyPending(pending))
        {
            load.UpdateProgress(Progress(pending));
            yield return null;
        }
        load.UpdateProgress(1f);
        yield return null;

        // A failed dependency does not fail the bundle: its assets may not need it.
        if (mainLoad.Exception != null)
        {
            load.SetException(mainLoad.Exception);
            yield break;
        }
        assetBundle = mainLoad.Result;
        load.SetResult(this);
    }

    private ProgressResult<float, EngineAssetBundle> Start(BundleLoader loader, List<ProgressResult<float, EngineAssetBundle>> pending)
    {
        loader.Retain();
        loaders.Add(loader);
        ProgressResult<float, EngineAssetBundle> load = loader.LoadAssetBundle();
        if (!load.IsDone)
            pending.Add(load);
        return load;
    }

    private static bool AnyPending(List<ProgressResult<float, EngineAssetBundle>> pending)
    {
        foreach (ProgressResult<float, EngineAssetBundle> load in pending)
        {
            if (!load.IsDone)
                return true;
        }
        return false;
    }

    // 0.2 × (2/π) × atan(elapsed seconds) + 0.8 × mean file progress: the time term keeps the bar moving on long loads.
    private float Progress(List<ProgressResult<float, EngineAssetBundle>> pending)
    {
        float sum = 0f;
        foreach (ProgressResult<float, EngineAssetBundle> load in pending)
            sum += load.Progress;
        float elapsed = Time.realtimeSinceStartup - startTime;
        return TIME_PROGRESS_WEIGHT * (2f / MathF.PI) * MathF.Atan(elapsed) + (1f - TIME_PROGRESS_WEIGHT) * (sum / pending.Count);
    }
}
