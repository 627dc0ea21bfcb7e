namespace Aquarium.Engine;

/// <summary>Opens the body of a request as an asset bundle, keeping it in the versioned cache when asked.</summary>
/// <remarks>
/// With a <see cref="CachedAssetBundle"/> key, a cached version is read from the cache instead of the
/// address, and a downloaded one is stored there. With a CRC-32, a body that does not match it is refused
/// before it reaches the cache, and a cached copy that does not match is removed from it. The bundle is
/// opened on first access, on the main thread.
/// </remarks>
public sealed class DownloadHandlerAssetBundle : DownloadHandler
{
    private readonly CachedAssetBundle? _cacheKey;
    private readonly string _bundleName;
    private readonly uint _crc;
    private AssetBundle? _assetBundle;
    private bool _opened;

    /// <summary>A handler that opens the body as a bundle, not cached; a non-zero <paramref name="crc"/> is checked first.</summary>
    public DownloadHandlerAssetBundle(string bundleName, uint crc = 0)
    {
        _bundleName = bundleName;
        _crc = crc;
    }

    /// <summary>A handler that opens the body as a bundle and keeps it in the cache under <paramref name="cacheKey"/>; a non-zero <paramref name="crc"/> is checked first.</summary>
    public DownloadHandlerAssetBundle(CachedAssetBundle cacheKey, uint crc = 0)
    {
        _cacheKey = cacheKey;
        _bundleName = cacheKey.name;
        _crc = crc;
    }

    /// <summary>The cache key, when the bundle is cached.</summary>
    public CachedAssetBundle? cacheKey => _cacheKey;

    /// <summary>Whether the request reads the cached version instead of the address (set when it is sent).</summary>
    internal bool readsCache { get; set; }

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

    internal override string? Receive(WebTransfer transfer)
    {
        if (_crc != 0 && transfer.BodyCrc32 != _crc)
        {
            string source = readsCache ? "The cached copy" : "The body";
            if (readsCache && _cacheKey is { } cached)
                Caching.ClearCachedVersion(cached.name, cached.hash);
            return $"{source} of the bundle '{_bundleName}' has the CRC-32 {transfer.BodyCrc32:x8}, not the {_crc:x8} expected; it is refused{(readsCache ? " and removed from the cache" : "")}.";
        }
        if (!readsCache && _cacheKey is { } key && key.hash.isValid && !Caching.IsVersionCached(key))
        {
            try
            {
                Caching.Store(key.name, key.hash, transfer.Data!);
            }
            catch (IOException e)
            {
                Debug.LogWarning($"The bundle '{key.name}' could not be kept in the cache: {e.Message}");
            }
        }
        return base.Receive(transfer);
    }
}
