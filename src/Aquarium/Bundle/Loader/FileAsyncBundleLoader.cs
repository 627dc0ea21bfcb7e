using System.Collections;
using QXFramework.Core.Async;
using EngineAssetBundle = Aquarium.Engine.AssetBundle;

namespace QXFramework.Bundle.loader;

/// <summary>Loads a bundle container from a local file or a package archive entry.</summary>
public class FileAsyncBundleLoader : BundleLoader
{
    /// <summary>A loader of the file at <paramref name="uri"/>.</summary>
    public FileAsyncBundleLoader(Uri uri, BundleInfo bundleInfo, BundleManager manager) : base(uri, bundleInfo, manager)
    {
    }

    /// <inheritdoc/>
    protected override IEnumerator ExecuteLoadAssetBundle(ProgressResult<float, EngineAssetBundle> progressResult)
    {
        string path = BundleUtils.GetAbsolutePath(uri);
        Aquarium.Engine.AssetBundleCreateRequest request = EngineAssetBundle.LoadFromFileAsync(path);
        while (!request.isDone)
        {
            progressResult.UpdateProgress(request.progress);
            yield return null;
        }
        EngineAssetBundle? container = request.assetBundle;
        if (container == null)
        {
            progressResult.SetException(new Exception(string.Format("Failed to load the AssetBundle '{0}' at the address '{1}'.", bundleInfo.Name, path)));
            yield break;
        }
        progressResult.UpdateProgress(1f);
        progressResult.SetResult(container);
    }
}
