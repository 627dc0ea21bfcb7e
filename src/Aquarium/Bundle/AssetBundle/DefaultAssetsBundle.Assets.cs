using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Execute;

namespace QXFramework.Bundle.AssetBundle;

public partial class DefaultAssetsBundle
{
    /// <summary>In-flight engine reads by "name-type", shared by concurrent reads of the same asset.</summary>
    protected readonly Dictionary<string, AssetBundleRequest> requestCache = new();

    /// <inheritdoc/>
    public virtual T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Reads an asset by its full name, blocking; null when the bundle has none.</summary>
    /// <exception cref="ObjectDisposedException">The bundle has been disposed.</exception>
    /// <exception cref="Exception">The bundle is not loaded yet.</exception>
    /// <exception cref="ArgumentNullException">The name is empty or the type null.</exception>
    public virtual EngineObject? LoadAsset(string name, Type type)
    {
        CheckReady();
        CheckName(name, type);
        return assetBundle!.LoadAsset(GetFullName(name), typeof(EngineObject));
    }

    /// <inheritdoc/>
    public virtual ProgressResult<float, T> LoadAssetAsync<T>(string name) where T : EngineObject =>
        ResultCasts.Cast<T>(LoadAssetAsync(name, typeof(T)));

    /// <summary>Reads an asset over the next frames; concurrent reads of one name and type share one engine read.</summary>
    public virtual ProgressResult<float, EngineObject> LoadAssetAsync(string name, Type type)
    {
        try
        {
            CheckReady();
            CheckName(name, type);
        }
        catch (Exception e)
        {
            return new ProgressResult<float, EngineObject>(e, 0f);
        }
        var load = new ProgressResult<float, EngineObject>();
        Executors.RunOnCoroutine(RunHeld(DoLoadAssetAsync(load, name, type)), load);
        return load;
    }

    /// <inheritdoc/>
    public virtual ProgressResult<float, T[]> LoadAssetsAsync<T>(params string[] names) where T : EngineObject =>
        ResultCasts.CastAll<T>(LoadAssetsAsync(typeof(T), names));

    /// <summary>Reads several assets one after another; the result holds those found, in order.</summary>
    public virtual ProgressResult<float, EngineObject[]> LoadAssetsAsync(Type type, params string[] names)
    {
        try
        {
            CheckReady();
            if (names == null || names.Length == 0)
                throw new ArgumentNullException(nameof(names), "names is null or empty.");
            ArgumentNullException.ThrowIfNull(type);
        }
        catch (Exception e)
        {
            return new ProgressResult<float, EngineObject[]>(e, 0f);
        }
        var load = new ProgressResult<float, EngineObject[]>();
        Executors.RunOnCoroutine(RunHeld(DoLoadAssetsAsync(load, type, names)), load);
        return load;
    }

    /// <inheritdoc/>
    public virtual T[] LoadAllAssets<T>() where T : EngineObject => Array.ConvertAll(LoadAllAssets(typeof(T)), a => (T)a);

    /// <summary>Every asset of a type, blocking.</summary>
    public virtual EngineObject[] LoadAllAssets(Type type)
    {
        CheckReady();
        ArgumentNullException.ThrowIfNull(type);
        return assetBundle!.LoadAllAssets(type);
    }

    /// <inheritdoc/>
    public virtual ProgressResult<float, T[]> LoadAllAssetsAsync<T>() where T : EngineObject =>
        ResultCasts.CastAll<T>(LoadAllAssetsAsync(typeof(T)));

    /// <summary>Every asset of a type over the next frames; concurrent reads of one type share one engine read.</summary>
    public virtual ProgressResult<float, EngineObject[]> LoadAllAssetsAsync(Type type)
    {
        try
        {
            CheckReady();
            ArgumentNullException.ThrowIfNull(type);
        }
        catch (Exception e)
        {
            return new ProgressResult<float, EngineObject[]>(e, 0f);
        }
        var load = new ProgressResult<float, EngineObject[]>();
        Executors.RunOnCoroutine(RunHeld(DoLoadAllAssetsAsync(load, type)), load);
        return load;
    }

    /// <summary>The name a read uses: as given when it begins with "Assets/" or has no "/", else with "Assets/" in front.</summary>
    protected static string GetFullName(string name) =>
        name.StartsWith(ASSETS, StringComparison.Ordinal) || !name.Contains('/') ? name : ASSETS + name;

    private IEnumerator DoLoadAssetAsync(ProgressResult<float, EngineObject> load, string name, Type type)
    {
        string key = string.Format("{0}-{1}", name, type);
        if (!requestCache.TryGetValue(key, out AssetBundleRequest? request))
        {
            request = assetBundle!.LoadAssetAsync(GetFullName(name), typeof(EngineObject));
            requestCache[key] = request;
        }
        while (!request.isDone)
        {
            load.UpdateProgress(request.progress);
            yield return null;
        }
        requestCache.Remove(key);
        EngineObject? asset = request.asset;
        if (asset == null)
        {
            load.SetException(new Exception(string.Format("Not found the asset '{0}'.Please check your bundle '{1}'", name, Name)));
            yield break;
        }
        load.UpdateProgress(1f);
        load.SetResult(asset);
    }

    private IEnumerator DoLoadAssetsAsync(ProgressResult<float, EngineObject[]> load, Type type, string[] names)
    {
        var assets = new List<EngineObject>(names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            string fullName = GetFullName(names[i]);
            AssetBundleRequest request = assetBundle!.LoadAssetAsync(fullName, type);
            while (!request.isDone)
            {
                load.UpdateProgress((i + request.progress) / names.Length);
                yield return null;
            }
            Debug.Log("load res done:" + fullName);
            if (request.asset != null)
                assets.Add(request.asset);
        }
        load.UpdateProgress(1f);
        load.SetResult(assets.ToArray());
    }

    private IEnumerator DoLoadAllAssetsAsync(ProgressResult<float, EngineObject[]> load, Type type)
    {
        string key = string.Format("{0}-{1}", "_ALL", type);
        if (!requestCache.TryGetValue(key, out AssetBundleRequest? request))
        {
            request = assetBundle!.LoadAllAssetsAsync(type);
            requestCache[key] = request;
        }
        while (!request.isDone)
        {
            load.UpdateProgress(request.progress);
            yield return null;
        }
        requestCache.Remove(key);
        load.UpdateProgress(1f);
        load.SetResult(request.allAssets);
    }

    private void CheckReady()
    {
        if (disposed)
            throw new ObjectDisposedException(Name);
        if (!IsReady)
            throw new Exception(string.Format("The AssetBundle '{0}' isn't ready.", Name));
    }

    private static void CheckName(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentNullException(nameof(name), "name is null or empty! ");
        ArgumentNullException.ThrowIfNull(type);
    }
}
