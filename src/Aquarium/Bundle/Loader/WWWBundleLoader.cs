using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using EngineAssetBundle = Aquarium.Engine.AssetBundle;

namespace QXFramework.Bundle.loader;

/// <summary>Loads a bundle container through a web request, through the versioned cache when asked or when the address is remote.</summary>
/// <remarks>The body is checked against the manifest's CRC-32 before it reaches the cache or is opened, and may not pass the recorded size.</remarks>
public class WWWBundleLoader : BundleLoader
{
    /// <summary>Whether the versioned cache serves and keeps this bundle.</summary>
    protected readonly bool useCache;

    /// <summary>A loader of the bundle at <paramref name="uri"/>.</summary>
    public WWWBundleLoader(Uri uri, BundleInfo bundleInfo, BundleManager manager, bool useCache) : base(uri, bundleInfo, manager)
    {
        this.useCache = useCache || BundleUtils.IsRemoteUri(uri);
    }

    /// <inheritdoc/>
    protected override IEnumerator ExecuteLoadAssetBundle(ProgressResult<float, EngineAssetBundle> progressResult)
    {
        // The request needs the whole address (scheme and host), not only its path.
        string url = BundleUtils.GetAbsoluteUri(uri);
        using WebRequest request = ContentRequest.BundleContainer(url, bundleInfo, useCache);
        request.SendWebRequest();
        while (!request.isDone)
        {
            if (request.downloadProgress >= 0)
                progressResult.UpdateProgress(request.downloadProgress);
            yield return null;
        }
        if (!string.IsNullOrEmpty(request.error))
        {
            progressResult.SetException(new Exception(string.Format("Failed to load the AssetBundle '{0}' at the url '{1}'.Error:{2}", bundleInfo.Name, url, request.error)));
            yield break;
        }
        EngineAssetBundle? container = DownloadHandlerAssetBundle.GetContent(request);
        if (container == null)
        {
            progressResult.SetException(new Exception(string.Format("Failed to load the AssetBundle '{0}' at the address '{1}'.", bundleInfo.Name, url)));
            yield break;
        }
        progressResult.UpdateProgress(1f);
        progressResult.SetResult(container);
    }
}
