namespace Aquarium.Engine;

/// <summary>Opens the body of a request as an asset bundle, keeping it in the versioned cache when asked.</summary>
/// <remarks>
/// With a <see cref="CachedAssetBundle"/> key, a cached version is read from the cache instead of the
/// address, and a downloaded one is stored there. The bundle is opened on first access, on the main thread.
/// </remarks>
public sealed class DownloadHandlerAssetBundle : DownloadHandler
{
    private readonly CachedAssetBundle? _cacheKey;
    private readonly string _bundleName;
    private AssetBundle? _assetBundle;
    private bool _opened;

    /// <summary>A handler that opens the body as a bundle, not cached.</summary>
    public DownloadHandlerAssetBundle(string bundleName)
    {
        _bundleName = bundleName;
    }

    /// <summary>A handler that opens the body as a bundle and keeps it in the cache under <paramref name="cacheKey"/>.</summary>
    public DownloadHandlerAssetBundle(CachedAssetBundle cacheKey)
    {
        _cacheKey = cacheKey;
        _bundleName = cacheKey.name;
    }

    /// <summary>The cache key, when the bundle is cached.</summary>
    public CachedAssetBundle? cacheKey => _cacheKey;

    /// <summary>The bundle of a successful request, or null.</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            if (!_opened && data != null)
            {
                _opened = true;
                _assetBundle = AssetBundle.LoadFromMemory(data, _bundleName);
            }
            return _assetBundle;
        }
    }

    /// <summary>The bundle of a finished request, or null.</summary>
    public static AssetBundle? GetContent(WebRequest request) => (request.downloadHandler as DownloadHandlerAssetBundle)?.assetBundle;

    internal override void Receive(byte[] body)
    {
        if (_cacheKey is { } key && key.hash.isValid && !Caching.IsVersionCached(key))
        {
            try
            {
                Caching.Store(key.name, key.hash, body);
            }
            catch (IOException e)
            {
                Debug.LogWarning($"The bundle '{key.name}' could not be kept in the cache: {e.Message}");
            }
        }
        base.Receive(body);
    }
}
