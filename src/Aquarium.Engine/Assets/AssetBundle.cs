using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;

namespace Aquarium.Engine;

/// <summary>A loaded asset bundle: a zip archive whose entries are assets named by their authored path.</summary>
/// <remarks>
/// Entries such as "Assets/Res/lua/Launcher.bytes" become assets through <see cref="AssetReaders"/> (by
/// path and the type asked for; text by default) on first request; a second request returns the same object. Names match the authored path
/// ignoring case, or, when only one entry fits, its file name with or without extension. Entries ending in
/// ".scene.json" are scene files: a loaded bundle that holds any is a scene source of
/// <see cref="SceneManager"/> until it is unloaded, finding each by path or by scene name (the file name
/// up to its first "."). Main thread only.
/// </remarks>
public sealed class AssetBundle : EngineObject, ISceneSource
{
    /// <summary>The extension of scene entries.</summary>
    public const string SceneExtension = ".scene.json";

    private static readonly List<AssetBundle> loadedBundles = new();

    private readonly ZipArchive _archive;
    private readonly string[] _assetNames;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private bool _unloaded;

    private AssetBundle(ZipArchive archive, string bundleName)
    {
        _archive = archive;
        name = bundleName;
        var names = new List<string>(archive.Entries.Count);
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/'))
                continue;
            names.Add(entry.FullName);
            _entries[entry.FullName] = entry;
        }
        _assetNames = names.ToArray();
        loadedBundles.Add(this);
        if (isStreamedSceneAssetBundle)
            SceneManager.AddSceneSource(this);
    }

    /// <summary>Whether the bundle holds scenes.</summary>
    public bool isStreamedSceneAssetBundle => GetAllScenePaths().Length > 0;

    /// <summary>Every bundle loaded and not yet unloaded.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => loadedBundles.ToArray();

    /// <summary>Unloads every loaded bundle (a world reset calls this so no bundle outlives its world).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (AssetBundle bundle in loadedBundles.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>Opens a bundle from its file bytes, or gives null (with an error line) when they are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string bundleName = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return new AssetBundle(new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read), bundleName);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"The data of bundle '{bundleName}' is not an asset bundle: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens a bundle file, blocking; null (with an error line) when it is missing or not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogError($"Unable to open the asset bundle '{path}': there is no such file.");
            return null;
        }
        return LoadFromMemory(File.ReadAllBytes(path), Path.GetFileName(path));
    }

    /// <summary>Opens a bundle file (or a package archive entry, "jar:file:…!/entry") in the background; the request's <see cref="AssetBundleCreateRequest.assetBundle"/> is null on failure.</summary>
    /// <param name="path">The file or archive entry.</param>
    /// <param name="crc">The CRC-32 the file must have; 0 opens it unchecked. A mismatch fails the request (with an error line).</param>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        string url = path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase) ? path : new Uri(Path.GetFullPath(path)).AbsoluteUri;
        return new AssetBundleCreateRequest(url, Path.GetFileName(path), crc);
    }

    /// <summary>The authored paths of every asset in the bundle.</summary>
    public string[] GetAllAssetNames() => (string[])_assetNames.Clone();

    /// <summary>The authored paths of the scenes in the bundle.</summary>
    public string[] GetAllScenePaths() => Array.FindAll(_assetNames, n => n.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether the bundle holds an entry at exactly that authored path (ignoring case).</summary>
    public bool HasAssetPath(string assetPath) => !_unloaded && _entries.ContainsKey(assetPath);

    /// <summary>Whether the bundle holds an asset of that name.</summary>
    public bool Contains(string name) => FindEntry(name) != null;

    /// <summary>The asset of that name, or null.</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    /// <summary>The asset of that name when it is a <typeparamref name="T"/>, or null.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name when it is of <paramref name="type"/>, or null.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureLoaded();
        ZipArchiveEntry? entry = FindEntry(name);
        if (entry == null)
            return null;
        EngineObject? asset = Load(entry, type);
        return asset != null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Every asset of the bundle that is a <paramref name="type"/>.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureLoaded();
        var assets = new List<EngineObject>();
        foreach (string assetName in _assetNames)
        {
            if (!AssetReaders.CanLoad(assetName, type))
                continue;
            EngineObject? asset = Load(_entries[assetName], type);
            if (asset != null && type.IsInstanceOfType(asset))
                assets.Add(asset);
        }
        return assets.ToArray();
    }

    /// <summary>Every asset of the bundle that is a <typeparamref name="T"/>.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject => Array.ConvertAll(LoadAllAssets(typeof(T)), a => (T)a);

    /// <summary>Loads an asset over the next frames.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureLoaded();
        return AssetBundleRequest.Start(this, new[] { name }, type, single: true);
    }

    /// <summary>Loads an asset over the next frames.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Loads every asset of a type over the next frames, one asset a frame.</summary>
    public AssetBundleRequest LoadAllAssetsAsync(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureLoaded();
        return AssetBundleRequest.Start(this, _assetNames, type, single: false);
    }

    /// <summary>Releases the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded)
            return;
        _unloaded = true;
        loadedBundles.Remove(this);
        SceneManager.RemoveSceneSource(this);
        if (unloadAllLoadedObjects)
        {
            foreach (EngineObject asset in _loaded.Values)
                DestroyImmediate(asset);
        }
        _loaded.Clear();
        _archive.Dispose();
        DestroyImmediate(this);
    }

    /// <summary>Opens a scene file of the bundle by its path or its scene name; false when the bundle has no such scene.</summary>
    public bool TryOpenScene(string nameOrPath, [NotNullWhen(true)] out Stream? data, [NotNullWhen(true)] out string? scenePath)
    {
        data = null;
        scenePath = null;
        if (_unloaded || string.IsNullOrEmpty(nameOrPath))
            return false;
        foreach (string path in _assetNames)
        {
            if (!path.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase))
                continue;
            string fileName = Path.GetFileName(path);
            string sceneName = fileName[..fileName.IndexOf('.')];
            if (string.Equals(path, nameOrPath, StringComparison.OrdinalIgnoreCase)
                || string.Equals(sceneName, nameOrPath, StringComparison.OrdinalIgnoreCase))
            {
                data = _entries[path].Open();
                scenePath = path;
                return true;
            }
        }
        return false;
    }

    /// <inheritdoc/>
    protected override void OnObjectDestroyed()
    {
        if (!_unloaded)
            Unload(false);
    }

    internal EngineObject? LoadForRequest(string name, Type type) => _unloaded ? null : LoadAsset(name, type);

    // One object per entry: a later request gets the same object when it fits the type asked for.
    private EngineObject? Load(ZipArchiveEntry entry, Type type)
    {
        if (_loaded.TryGetValue(entry.FullName, out EngineObject? cached) && IsAlive(cached) && type.IsInstanceOfType(cached))
            return cached;
        using var bytes = new MemoryStream((int)entry.Length);
        using (Stream stream = entry.Open())
            stream.CopyTo(bytes);
        EngineObject? asset = AssetReaders.Read(entry.FullName, bytes.ToArray(), type);
        if (asset == null)
            return null;
        if (string.IsNullOrEmpty(asset.name))
            asset.name = Path.GetFileNameWithoutExtension(entry.FullName);
        _loaded[entry.FullName] = asset;
        return asset;
    }

    private ZipArchiveEntry? FindEntry(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (_entries.TryGetValue(name, out ZipArchiveEntry? entry))
            return entry;
        ZipArchiveEntry? only = null;
        foreach (string assetName in _assetNames)
        {
            string fileName = Path.GetFileName(assetName);
            if (!string.Equals(fileName, name, StringComparison.OrdinalIgnoreCase)
                && !string.Equals(Path.GetFileNameWithoutExtension(fileName), name, StringComparison.OrdinalIgnoreCase))
                continue;
            if (only != null)
                return null; // ambiguous: ask by path
            only = _entries[assetName];
        }
        return only;
    }

    private void EnsureLoaded()
    {
        if (_unloaded)
            throw new ObjectDisposedException(name, $"The asset bundle '{name}' has been unloaded; load it again before reading from it.");
    }
}
