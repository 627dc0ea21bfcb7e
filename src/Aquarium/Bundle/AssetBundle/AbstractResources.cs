using System.Collections;
using System.Text.RegularExpressions;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Utilities;
using QXFramework.Execute;
using QXFramework.Log;

namespace QXFramework.Bundle.AssetBundle;

/// <summary>Assets by authored path: maps each path to its bundle, loads the bundle when needed, reads and caches the asset.</summary>
/// <remarks>
/// <para>The path map is built once from the manifest's published bundles, with the leading "Assets/" removed:
/// callers ask for "UI/Panel.bytes", not "Assets/UI/Panel.bytes". Lookups are exact and case-sensitive.</para>
/// <para>Loaded assets are cached weakly by path, so an asset asked for twice is read once while it lives.
/// Asynchronous loads give 0.8 of their progress to the bundle phase when the bundle still has to load.
/// Main thread only; failures of asynchronous loads come back as failed results.</para>
/// </remarks>
public abstract partial class AbstractResources
{
    /// <summary>The share of an asset load's progress given to loading its bundle.</summary>
    public const float DEFAULT_PROGRESS_WEIGHT = 0.8f;

    private static readonly ILog log = LogManager.GetLogger(typeof(AbstractResources));

    /// <summary>The pause between progress reports of multi-asset loads.</summary>
    protected static readonly WaitForSecondsRealtime WAIT_FOR_SECONDS = new(0.1f);

    /// <summary>Loaded assets by path, held weakly.</summary>
    protected readonly WeakValueDictionary<string, EngineObject> assetCache = new();

    /// <summary>The bundle manager.</summary>
    protected readonly IBundleManager bundleManager;

    /// <summary>Whether <see cref="assetCache"/> is used.</summary>
    protected readonly bool useWeakCache;

    /// <summary>Asset path (without "Assets/") → bundle name.</summary>
    protected readonly Dictionary<string, string> assets2PathDict = new();

    /// <summary>Paths already reported as unmapped.</summary>
    protected readonly Dictionary<string, bool> assets2WarnDict = new();

    /// <summary>Builds the path map from <paramref name="manager"/>'s manifest.</summary>
    protected AbstractResources(IBundleManager manager, bool useWeakCache)
    {
        bundleManager = manager ?? throw new ArgumentNullException(nameof(manager));
        this.useWeakCache = useWeakCache;
        BuildPathMap();
    }

    [GeneratedRegex("^assets/", RegexOptions.IgnoreCase)]
    private static partial Regex AssetsPrefix();

    /// <summary>The bundle manager.</summary>
    public virtual IBundleManager BundleManager => bundleManager;

    /// <summary>The bundle and path of an asset path, or null (warned once per path) when no published bundle holds it.</summary>
    public AssetPathInfo? GetAssetPathInfo(string path)
    {
        if (assets2PathDict.TryGetValue(path, out string? bundleName))
            return new AssetPathInfo(bundleName, path);
        if (assets2WarnDict.TryAdd(path, true))
            log.WarnFormat("Not found the AssetBundle,please check the configuration of the asset '{0}'.", path);
        return null;
    }

    /// <summary>Every mapped asset path.</summary>
    public string[] GetAssetPathList() => assets2PathDict.Keys.ToArray();

    /// <summary>The live cached object of a path when it is a <typeparamref name="T"/>, or null.</summary>
    protected virtual T? GetCache<T>(string key) where T : class
    {
        if (!useWeakCache || !assetCache.TryGetValue(key, out EngineObject cached))
            return null;
        if (!EngineObject.IsAlive(cached))
        {
            log.WarnFormat("The cache is invalid and the object[{0}] has been destroyed.", key);
            return null;
        }
        return cached as T;
    }

    // The cached object of a path when it is of the type asked for.
    private EngineObject? GetCache(string key, Type type)
    {
        EngineObject? cached = GetCache<EngineObject>(key);
        return cached != null && type.IsInstanceOfType(cached) ? cached : null;
    }

    /// <summary>Caches an object under its path when the cache is on.</summary>
    protected virtual void AddCache<T>(string key, T obj) where T : EngineObject
    {
        if (useWeakCache)
            assetCache[key] = obj;
    }

    /// <inheritdoc cref="IBundleManager.GetBundle"/>
    public virtual IAssetsBundle? GetBundle(string bundleName) => bundleManager.GetBundle(bundleName);

    /// <inheritdoc cref="IBundleManager.LoadBundle(string)"/>
    public virtual ProgressResult<float, IAssetsBundle> LoadBundle(string bundleName) => bundleManager.LoadBundle(bundleName);

    /// <inheritdoc cref="IBundleManager.LoadBundle(string, int)"/>
    public virtual ProgressResult<float, IAssetsBundle> LoadBundle(string bundleName, int priority) => bundleManager.LoadBundle(bundleName, priority);

    /// <inheritdoc cref="IBundleManager.LoadBundle(string[])"/>
    public virtual ProgressResult<float, IAssetsBundle[]> LoadBundle(params string[] bundleNames) => bundleManager.LoadBundle(bundleNames);

    /// <inheritdoc cref="IBundleManager.LoadBundle(string[], int)"/>
    public virtual ProgressResult<float, IAssetsBundle[]> LoadBundle(string[] bundleNames, int priority) => bundleManager.LoadBundle(bundleNames, priority);

    /// <summary>The bytes of the text asset at a path, or null.</summary>
    public virtual byte[]? LoadData(string path) => LoadAsset<TextAsset>(path)?.bytes;

    /// <summary>The text of the text asset at a path, or null.</summary>
    public virtual string? LoadText(string path) => LoadAsset<TextAsset>(path)?.text;

    /// <summary>The asset at a path, of any type, or null.</summary>
    public virtual EngineObject? LoadAsset(string path) => LoadAsset<EngineObject>(path);

    /// <summary>The asset at a path when it is a <typeparamref name="T"/>, or null.</summary>
    public virtual T? LoadAsset<T>(string path) where T : EngineObject => LoadAsset(path, typeof(T)) as T;

    /// <summary>Reads an asset from its already loaded bundle, blocking; null when unmapped, missing or its bundle is not loaded.</summary>
    /// <exception cref="ArgumentNullException">The path is empty.</exception>
    public virtual EngineObject? LoadAsset(string path, Type type)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentNullException(nameof(path), "The path is null or empty!");
        AssetPathInfo? pathInfo = GetAssetPathInfo(path);
        if (pathInfo == null)
            return null;
        EngineObject? cached = GetCache(path, type);
        if (cached != null)
            return cached;

        IAssetsBundle? bundle = bundleManager.GetBundle(pathInfo.BundleName);
        if (bundle == null)
        {
            log.WarnFormat("The AssetBundle of the current asset(path:{0}) is not loaded, please load the AssetBundle first.", path);
            return null;
        }
        try
        {
            EngineObject? asset = bundle.LoadAsset(pathInfo.AssetName, type);
            if (asset != null)
                AddCache(path, asset);
            return asset;
        }
        finally
        {
            CloseReadHandle(bundle);
        }
    }

    /// <summary>Gives back a handle taken for one of this layer's own reads; see <see cref="AssetsBundleWrapper.Close"/>.</summary>
    protected static void CloseReadHandle(IAssetsBundle bundle)
    {
        if (bundle is AssetsBundleWrapper handle) handle.Close();
        else bundle.Dispose();
    }

    /// <summary>The assets found at the paths, in order (absent ones skipped).</summary>
    public virtual EngineObject[] LoadAssets(params string[] paths) => LoadAssets(typeof(EngineObject), paths);

    /// <summary>The assets found at the paths, in order (absent ones skipped).</summary>
    public virtual T[] LoadAssets<T>(params string[] paths) where T : EngineObject => Array.ConvertAll(LoadAssets(typeof(T), paths), a => (T)a);

    /// <summary>The assets of a type found at the paths, in order (absent ones skipped).</summary>
    /// <exception cref="ArgumentNullException">No paths, or no type.</exception>
    public virtual EngineObject[] LoadAssets(Type type, params string[] paths)
    {
        if (paths == null || paths.Length == 0)
            throw new ArgumentNullException(nameof(paths), "The paths is null or empty!");
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<EngineObject>(paths.Length);
        foreach (string path in paths)
        {
            EngineObject? asset = LoadAsset(path, type);
            if (asset != null && type.IsInstanceOfType(asset))
                found.Add(asset);
        }
        return found.ToArray();
    }

    /// <summary>Loads an asset, and its bundle when needed, over the next frames.</summary>
    public virtual ProgressResult<float, EngineObject> LoadAssetAsync(string path) => LoadAssetAsync(path, typeof(EngineObject));

    /// <summary>Loads an asset, and its bundle when needed, over the next frames.</summary>
    public virtual ProgressResult<float, T> LoadAssetAsync<T>(string path) where T : EngineObject => ResultCasts.Cast<T>(LoadAssetAsync(path, typeof(T)));

    /// <summary>Loads an asset, and its bundle when needed; an unmapped path completes with null.</summary>
    public virtual ProgressResult<float, EngineObject> LoadAssetAsync(string path, Type type)
    {
        if (string.IsNullOrEmpty(path))
            return new ProgressResult<float, EngineObject>(new ArgumentNullException(nameof(path), "The path is null or empty!"), 0f);
        if (type == null)
            return new ProgressResult<float, EngineObject>(new ArgumentNullException(nameof(type)), 0f);
        AssetPathInfo? pathInfo = GetAssetPathInfo(path);
        if (pathInfo == null)
            return new ProgressResult<float, EngineObject>((EngineObject)null!, 1f);
        EngineObject? cached = GetCache(path, type);
        if (cached != null)
            return new ProgressResult<float, EngineObject>(cached, 1f);

        var result = new ProgressResult<float, EngineObject>();
        ProgressResult<float, IAssetsBundle> bundleLoad = bundleManager.LoadBundle(pathInfo.BundleName);
        float weight = bundleLoad.IsDone ? 0f : DEFAULT_PROGRESS_WEIGHT;
        bundleLoad.AddProgressCallback(p => result.UpdateProgress(weight * p));
        bundleLoad.AddCallback((ProgressResult<float, IAssetsBundle> bundleDone) =>
        {
            if (bundleDone.Exception != null)
            {
                result.SetException(bundleDone.Exception);
                return;
            }
            IAssetsBundle bundle = bundleDone.Result;
            ProgressResult<float, EngineObject> assetLoad = bundle.LoadAssetAsync(pathInfo.AssetName, type);
            CloseReadHandle(bundle);
            assetLoad.AddProgressCallback(p => result.UpdateProgress(weight + (1f - weight) * p));
            assetLoad.AddCallback((ProgressResult<float, EngineObject> assetDone) =>
            {
                if (assetDone.Exception != null)
                {
                    result.SetException(assetDone.Exception);
                    return;
                }
                AddCache(path, assetDone.Result);
                result.UpdateProgress(1f);
                result.SetResult(assetDone.Result);
            });
        });
        return result;
    }

    /// <summary>Loads several assets, grouped by bundle; the result holds those found.</summary>
    public virtual ProgressResult<float, EngineObject[]> LoadAssetsAsync(params string[] paths) => LoadAssetsAsync(typeof(EngineObject), paths);

    /// <summary>Loads several assets, grouped by bundle; the result holds those found.</summary>
    public virtual ProgressResult<float, EngineObject[]> LoadAssetsAsync(Type type, params string[] paths)
    {
        if (paths == null || paths.Length == 0)
            return new ProgressResult<float, EngineObject[]>(new ArgumentNullException(nameof(paths), "The paths is null or empty!"), 0f);
        if (type == null)
            return new ProgressResult<float, EngineObject[]>(new ArgumentNullException(nameof(type)), 0f);
        var result = new ProgressResult<float, EngineObject[]>();
        Executors.RunOnCoroutine(DoLoadAssetsAsync(result, type, paths), result);
        return result;
    }

    /// <summary>Loads several assets, grouped by bundle; the result holds those found.</summary>
    public virtual ProgressResult<float, T[]> LoadAssetsAsync<T>(params string[] paths) where T : EngineObject
    {
        if (paths == null || paths.Length == 0)
            return new ProgressResult<float, T[]>(new ArgumentNullException(nameof(paths), "The paths is null or empty!"), 0f);
        var result = new ProgressResult<float, T[]>();
        Executors.RunOnCoroutine(DoLoadAssetsAsync<T>(result, paths), result);
        return result;
    }

    /// <summary>The routine of a multi-asset load of a type.</summary>
    protected virtual IEnumerator DoLoadAssetsAsync(ProgressResult<float, EngineObject[]> result, Type type, params string[] paths)
    {
        var found = new List<EngineObject>(paths.Length);
        return LoadGrouped(type, paths, found, progress => result.UpdateProgress(progress), () => result.SetResult(found.ToArray()),
            error => result.SetException(error));
    }

    /// <summary>The routine of a multi-asset load of <typeparamref name="T"/>.</summary>
    protected virtual IEnumerator DoLoadAssetsAsync<T>(ProgressResult<float, T[]> result, params string[] paths) where T : EngineObject
    {
        var found = new List<EngineObject>(paths.Length);
        return LoadGrouped(typeof(T), paths, found, progress => result.UpdateProgress(progress),
            () => result.SetResult(found.OfType<T>().ToArray()), error => result.SetException(error));
    }

    /// <summary>Loads a scene kept in a bundle; while <see cref="LoadSceneProgressResult{TProgress, TResult}.AllowSceneActivation"/> is false the load holds before activating.</summary>
    public virtual ProgressResult<float, Scene> LoadSceneAsync(string path, LoadSceneMode mode)
    {
        var result = new LoadSceneProgressResult<float, Scene>();
        if (string.IsNullOrEmpty(path))
        {
            result.UpdateProgress(0f);
            result.SetException(new ArgumentNullException(nameof(path), "The path is null or empty!"));
            return result;
        }
        Executors.RunOnCoroutineNoReturn(DoLoadSceneAsync(result, path, mode));
        return result;
    }

    /// <summary>The routine that loads a scene and completes <paramref name="result"/>.</summary>
    protected abstract IEnumerator DoLoadSceneAsync(LoadSceneProgressResult<float, Scene> result, string path, LoadSceneMode mode);

    private void BuildPathMap()
    {
        assets2PathDict.Clear();
        BundleInfo[] infos = bundleManager.BundleManifest?.GetAllBundleInfos() ?? Array.Empty<BundleInfo>();
        foreach (BundleInfo info in infos)
        {
            if (!info.Published)
                continue;
            foreach (string asset in info.Assets)
                assets2PathDict[AssetsPrefix().Replace(asset, "")] = info.Name;
        }
    }

    private IEnumerator LoadGrouped(Type type, string[] paths, List<EngineObject> found, Action<float> report, Action complete, Action<Exception> fail)
    {
        // Paths grouped by bundle, bundles in order of first appearance, each name once per bundle.
        var groups = new Dictionary<string, List<string>>();
        var bundleOrder = new List<string>();
        foreach (string path in paths)
        {
            AssetPathInfo? pathInfo = string.IsNullOrEmpty(path) ? null : GetAssetPathInfo(path);
            if (pathInfo == null || string.IsNullOrEmpty(pathInfo.BundleName))
            {
                log.WarnFormat("Not found the AssetBundle or parses the path info '{0}' failure.", path);
                continue;
            }
            EngineObject? cached = GetCache(path, type);
            if (cached != null)
            {
                found.Add(cached);
                continue;
            }
            if (!groups.TryGetValue(pathInfo.BundleName, out List<string>? names))
            {
                groups[pathInfo.BundleName] = names = new List<string>();
                bundleOrder.Add(pathInfo.BundleName);
            }
            if (!names.Contains(pathInfo.AssetName))
                names.Add(pathInfo.AssetName);
        }
        if (bundleOrder.Count == 0)
        {
            report(1f);
            complete();
            yield break;
        }

        ProgressResult<float, IAssetsBundle[]> bundleLoad = bundleManager.LoadBundle(bundleOrder.ToArray(), 0);
        float weight = bundleLoad.IsDone ? 0f : DEFAULT_PROGRESS_WEIGHT;
        while (!bundleLoad.IsDone)
        {
            report(weight * bundleLoad.Progress);
            yield return null;
        }
        if (bundleLoad.Exception != null)
        {
            fail(bundleLoad.Exception);
            yield break;
        }

        var assetLoads = new List<ProgressResult<float, EngineObject[]>>();
        foreach (IAssetsBundle bundle in bundleLoad.Result)
        {
            try
            {
                if (!groups.TryGetValue(bundle.Name, out List<string>? names))
                    continue;
                ProgressResult<float, EngineObject[]> assetLoad = bundle.LoadAssetsAsync(type, names.ToArray());
                assetLoad.AddCallback((ProgressResult<float, EngineObject[]> done) =>
                {
                    if (done.Exception == null && done.Result != null)
                        found.AddRange(done.Result);
                });
                assetLoads.Add(assetLoad);
            }
            finally
            {
                CloseReadHandle(bundle);
            }
        }
        while (assetLoads.Exists(load => !load.IsDone))
        {
            float sum = 0f;
            foreach (ProgressResult<float, EngineObject[]> load in assetLoads)
                sum += (1f - weight) * load.Progress;
            report(weight + sum / assetLoads.Count);
            yield return WAIT_FOR_SECONDS;
        }
        report(1f);
        complete();
    }
}
