using System.Collections;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Bundle.loader;
using QXFramework.Core.Async;
using QXFramework.Execute;
using QXFramework.Log;
using QXFramework.Utilities;

namespace QXFramework.Bundle;

/// <summary>Turns bundle names into loaded bundles: each with its dependencies, each file loaded once, loads shared.</summary>
/// <remarks>
/// <para>Main flow: a name is looked up in the manifest; its bundle object (<see cref="DefaultAssetsBundle"/>,
/// one per name) loads the bundle's file and every dependency's file through loaders (one per file, shared
/// by every bundle that needs it); the caller gets its own <see cref="AssetsBundleWrapper"/> handle. Files
/// come from the writable store, else the package, else the content server, or from the versioned cache.</para>
/// <para>Threads: the maps are unlocked and main thread only; reference counts are locked per object.
/// Failures are returned as failed results, never raised to the caller.</para>
/// </remarks>
public class BundleManager : IBundleManager, IDisposable
{
    /// <summary>The priority of loads that name none.</summary>
    public const int DEFAULT_PRIORITY = 0;

    private static readonly ILog log = LogManager.GetLogger(typeof(BundleManager));

    private readonly Dictionary<string, BundleLoader> loaders = new();
    private readonly Dictionary<string, DefaultAssetsBundle> bundles = new();
    private readonly BundleManifest? bundleManifest;
    private readonly bool useCache;
    private readonly Uri baseUri;
    private readonly TaskRunner taskRunner = new();
    private bool disposed;

    /// <summary>A manager over <paramref name="manifest"/> whose content server directory is <paramref name="baseUri"/>; the bundle cache is not used.</summary>
    public BundleManager(BundleManifest? manifest, Uri baseUri) : this(manifest, baseUri, false)
    {
    }

    /// <summary>A manager over <paramref name="manifest"/>; with <paramref name="useCache"/> the versioned bundle cache may serve bundles.</summary>
    public BundleManager(BundleManifest? manifest, Uri baseUri, bool useCache)
    {
        bundleManifest = manifest;
        this.baseUri = baseUri ?? throw new ArgumentNullException(nameof(baseUri));
        this.useCache = useCache;
    }

    /// <summary>The manifest.</summary>
    public virtual BundleManifest? BundleManifest => bundleManifest;

    /// <summary>The runner that bounds concurrent file loads.</summary>
    public virtual TaskRunner TaskRunner => taskRunner;

    /// <summary>The loader of a bundle name, if one is alive (for inspection).</summary>
    public BundleLoader? GetBundleLoader(string bundleName) => loaders.TryGetValue(bundleName, out BundleLoader? loader) ? loader : null;

    /// <summary>A new handle of a loaded bundle; null while it is loading or when it is not loaded.</summary>
    public virtual IAssetsBundle? GetBundle(string bundleName)
    {
        BundleInfo? info = bundleManifest?.GetBundleInfo(bundleName);
        if (info == null || !bundles.TryGetValue(info.Name, out DefaultAssetsBundle? bundle) || !bundle.IsReady)
            return null;
        return new AssetsBundleWrapper(bundle);
    }

    /// <inheritdoc/>
    public virtual ProgressResult<float, IAssetsBundle> LoadBundle(string bundleName) => LoadBundle(bundleName, DEFAULT_PRIORITY);

    /// <inheritdoc/>
    public virtual ProgressResult<float, IAssetsBundle> LoadBundle(string bundleName, int priority)
    {
        try
        {
            if (bundleManifest == null)
                throw new Exception("The bundleManifest is null!");
            if (string.IsNullOrEmpty(bundleName))
                throw new ArgumentNullException(nameof(bundleName), "The bundleName is empty!");
            BundleInfo info = bundleManifest.GetBundleInfo(PathUtil.GetFilePathWithoutExtension(bundleName))
                ?? throw new Exception(string.Format("The Bundle '{0}' doesn't exist! ", bundleName));
            return LoadBundle(info, priority);
        }
        catch (Exception e)
        {
            return new ProgressResult<float, IAssetsBundle>(e, 0f);
        }
    }

    /// <summary>Loads a bundle by its manifest record; the result carries a new handle of its own.</summary>
    public virtual ProgressResult<float, IAssetsBundle> LoadBundle(BundleInfo bundleInfo, int priority)
    {
        if (bundleInfo == null)
            return new ProgressResult<float, IAssetsBundle>(new ArgumentNullException(nameof(bundleInfo), "The bundleInfo is null!"), 0f);
        try
        {
            ProgressResult<float, IAssetsBundle> load = GetOrCreateBundle(bundleInfo, priority).Load();
            var result = new ProgressResult<float, IAssetsBundle>();
            load.AddProgressCallback(result.UpdateProgress);
            load.AddCallback((ProgressResult<float, IAssetsBundle> done) =>
            {
                if (done.Exception != null)
                    result.SetException(done.Exception);
                else
                    result.SetResult(new AssetsBundleWrapper((DefaultAssetsBundle)done.Result));
            });
            return result;
        }
        catch (Exception e)
        {
            return new ProgressResult<float, IAssetsBundle>(e, 0f);
        }
    }

    /// <inheritdoc/>
    public virtual ProgressResult<float, IAssetsBundle[]> LoadBundle(params string[] bundleNames) => LoadBundle(bundleNames, DEFAULT_PRIORITY);

    /// <inheritdoc/>
    public virtual ProgressResult<float, IAssetsBundle[]> LoadBundle(string[] bundleNames, int priority)
    {
        if (bundleManifest == null)
            return new ProgressResult<float, IAssetsBundle[]>(new Exception("The bundleManifest is null!"), 0f);
        if (bundleNames == null)
            return new ProgressResult<float, IAssetsBundle[]>(new ArgumentNullException(nameof(bundleNames), "The bundleNames is null!"), 0f);
        var infos = new List<BundleInfo>(bundleNames.Length);
        foreach (string bundleName in bundleNames)
        {
            BundleInfo? info = bundleManifest.GetBundleInfo(PathUtil.GetFilePathWithoutExtension(bundleName ?? "").ToLowerInvariant());
            if (info == null)
            {
                log.WarnFormat("The Bundle '{0}' doesn't exist! ", bundleName);
                continue;
            }
            if (!infos.Contains(info))
                infos.Add(info);
        }
        return LoadBundle(infos.ToArray(), priority);
    }

    /// <summary>Loads several bundles by their records; the result holds the handles of those that loaded.</summary>
    public virtual ProgressResult<float, IAssetsBundle[]> LoadBundle(BundleInfo[] bundleInfos, int priority)
    {
        if (bundleInfos == null || bundleInfos.Length == 0)
            return new ProgressResult<float, IAssetsBundle[]>(new ArgumentNullException(nameof(bundleInfos), "The bundleInfos is null or empty!"), 0f);
        var result = new ProgressResult<float, IAssetsBundle[]>();
        Executors.RunOnCoroutine(DoLoadBundles(result, bundleInfos, priority), result);
        return result;
    }

    private IEnumerator DoLoadBundles(ProgressResult<float, IAssetsBundle[]> result, BundleInfo[] bundleInfos, int priority)
    {
        var handles = new List<IAssetsBundle>(bundleInfos.Length);
        Exception error = new("Unkown Exception");
        var pending = new List<ProgressResult<float, IAssetsBundle>>();
        foreach (BundleInfo info in bundleInfos)
        {
            try
            {
                ProgressResult<float, IAssetsBundle> load = GetOrCreateBundle(info, priority).Load();
                load.AddCallback((ProgressResult<float, IAssetsBundle> done) =>
                {
                    if (done.Exception != null)
                    {
                        error = done.Exception;
                        log.WarnFormat("Loads Bundle failure! Error:{0}", done.Exception);
                    }
                    else
                    {
                        handles.Add(new AssetsBundleWrapper((DefaultAssetsBundle)done.Result));
                    }
                });
                if (!load.IsDone)
                    pending.Add(load);
            }
            catch (Exception e)
            {
                error = e;
                log.WarnFormat("Loads Bundle '{0}' failure! Error:{1}", info.ToJson(), e);
            }
        }

        while (pending.Exists(load => !load.IsDone))
        {
            float sum = 0f;
            foreach (ProgressResult<float, IAssetsBundle> load in pending)
                sum += load.Progress;
            result.UpdateProgress(sum / pending.Count);
            yield return null;
        }
        result.UpdateProgress(1f);
        if (handles.Count == 0)
            result.SetException(error);
        else
            result.SetResult(handles.ToArray());
    }

    /// <summary>Registers a loader under its bundle name.</summary>
    public virtual void AddBundleLoader(BundleLoader loader) => loaders[loader.Name] = loader;

    /// <summary>Forgets a loader (only the one registered under its name).</summary>
    public virtual void RemoveBundleLoader(BundleLoader loader)
    {
        if (loaders.TryGetValue(loader.Name, out BundleLoader? registered) && registered == loader)
            loaders.Remove(loader.Name);
    }

    /// <summary>Registers a bundle object under its name.</summary>
    public virtual void AddAssetsBundle(DefaultAssetsBundle bundle) => bundles[bundle.Name] = bundle;

    /// <summary>Forgets a bundle object (only the one registered under its name).</summary>
    public virtual void RemovedAssetsBundle(DefaultAssetsBundle bundle)
    {
        if (bundles.TryGetValue(bundle.Name, out DefaultAssetsBundle? registered) && registered == bundle)
            bundles.Remove(bundle.Name);
    }

    /// <summary>The bundle object of a record, made when absent, with its priority set.</summary>
    public virtual DefaultAssetsBundle GetAssetsBundle(BundleInfo bundleInfo, int priority) => GetOrCreateBundle(bundleInfo, priority);

    /// <summary>The bundle object of a record, made when absent, with its priority set.</summary>
    public virtual DefaultAssetsBundle GetOrCreateBundle(BundleInfo bundleInfo, int priority)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!bundles.TryGetValue(bundleInfo.Name, out DefaultAssetsBundle? bundle))
            bundle = new DefaultAssetsBundle(bundleInfo, this);
        bundle.Priority = priority;
        return bundle;
    }

    /// <summary>The loader of a record's file, made when absent, with its priority set.</summary>
    public virtual BundleLoader CreateBundleLoader(BundleInfo bundleInfo, int priority)
    {
        if (!loaders.TryGetValue(bundleInfo.Name, out BundleLoader? loader))
            loader = NewLoader(bundleInfo);
        loader.Priority = priority;
        return loader;
    }

    /// <summary>The loaders of a record's dependencies, in the manifest's dependency order.</summary>
    public virtual BundleLoader[] CreateBundleDependencies(BundleInfo bundleInfo, bool recursive, int priority)
    {
        BundleInfo[] dependencies = bundleManifest?.GetDependencies(bundleInfo.Name, recursive) ?? Array.Empty<BundleInfo>();
        var dependencyLoaders = new BundleLoader[dependencies.Length];
        for (int i = 0; i < dependencies.Length; i++)
            dependencyLoaders[i] = CreateBundleLoader(dependencies[i], priority);
        return dependencyLoaders;
    }

    /// <summary>Disposes every loader, unloading every container with its objects, and every bundle object.</summary>
    public virtual void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (BundleLoader loader in loaders.Values.ToArray())
            loader.Dispose();
        loaders.Clear();
        // Without their loaders the bundle objects are dead too; handles still held see them as disposed.
        foreach (DefaultAssetsBundle bundle in bundles.Values.ToArray())
            bundle.Dispose();
        bundles.Clear();
        GC.SuppressFinalize(this);
    }

    // The cache first (when allowed), then the writable store, then the package, then the content server.
    private BundleLoader NewLoader(BundleInfo bundleInfo)
    {
        if (useCache && BundleUtils.ExistsInCache(bundleInfo))
            return new WWWBundleLoader(BundleUtils.Join(baseUri, bundleInfo.FileName), bundleInfo, this, useCache);

        Uri uri = BundleUtils.ExistsInStorableDirectory(bundleInfo) ? BundleUtils.Join(BundleUtils.GetStorableDirectory(), bundleInfo.FileName)
            : BundleUtils.ExistsInStreamingDirectory(bundleInfo) ? BundleUtils.Join(BundleUtils.GetStreamingDirectory(), bundleInfo.FileName)
            : BundleUtils.Join(baseUri, bundleInfo.FileName);
        return BundleUtils.IsRemoteUri(uri)
            ? new WWWBundleLoader(uri, bundleInfo, this, useCache)
            : new FileAsyncBundleLoader(uri, bundleInfo, this);
    }
}
