using Aquarium.Engine;

namespace QXFramework.Bundle;

/// <summary>Makes the engine requests for content: each with the stall timeout and the redirect hosts of <see cref="BundleSetting"/>, and a body no longer than expected.</summary>
/// <remarks>Every request for a manifest or a bundle goes through here, so none can wait for ever, follow a redirect off the content host, or take in more bytes than the manifest records.</remarks>
internal static class ContentRequest
{
    /// <summary>The most bytes a manifest may have.</summary>
    public const long MAX_MANIFEST_BYTES = 32L << 20;

    /// <summary>A request for a manifest, its body in memory.</summary>
    public static WebRequest Manifest(string url) => Configure(WebRequest.Get(url), MAX_MANIFEST_BYTES);

    /// <summary>A request for a small file beside the manifest (its signature), its body in memory, at most <paramref name="maxBytes"/>.</summary>
    public static WebRequest Small(string url, long maxBytes) => Configure(WebRequest.Get(url), maxBytes);

    /// <summary>A request that writes the bundle's body to <paramref name="path"/>, continuing a partial file there when <paramref name="resume"/> is set.</summary>
    public static WebRequest BundleFile(string url, BundleInfo bundle, string path, bool resume) =>
        Configure(new WebRequest(url, new DownloadHandlerFile(path, resume)), bundle.FileSize);

    /// <summary>A request that opens the bundle's body as a container, checked against its CRC-32; through the versioned cache when <paramref name="useCache"/> is set.</summary>
    public static WebRequest BundleContainer(string url, BundleInfo bundle, bool useCache) =>
        Configure(useCache ? WebRequest.GetAssetBundle(url, new CachedAssetBundle(bundle.FileName, bundle.Hash), bundle.CRC) : WebRequest.GetAssetBundle(url, bundle.CRC), bundle.FileSize);

    private static WebRequest Configure(WebRequest request, long maxBytes)
    {
        request.stallTimeout = BundleSetting.StallTimeoutSeconds;
        request.redirectHosts = BundleSetting.RedirectHosts;
        request.maxBodyBytes = maxBytes;
        return request;
    }
}
