using System.Collections;
using QXFramework.Core.Async;
using QXFramework.Log;
using EngineAssetBundle = Aquarium.Engine.AssetBundle;

namespace QXFramework.Bundle.loader;

/// <summary>Loads a bundle container from a local file or a package archive entry, checked against the manifest's CRC-32.</summary>
/// <remarks>
/// A copy in the writable store that fails its check (flipped bytes, a cut write) is treated as missing: it
/// is removed, so the next update fetches it again, and the package's copy of the same file is loaded when
/// the package holds one. A damaged package copy, or a damaged store copy with no package copy, fails the
/// load; nothing damaged is ever opened.
/// </remarks>
public class FileAsyncBundleLoader : BundleLoader
{
    private static readonly ILog log = LogManager.GetLogger(typeof(FileAsyncBundleLoader));

    /// <summary>A loader of the file at <paramref name="uri"/>.</summary>
    public FileAsyncBundleLoader(Uri uri, BundleInfo bundleInfo, BundleManager manager) : base(uri, bundleInfo, manager)
    {
    }

    /// <inheritdoc/>
    protected override IEnumerator ExecuteLoadAssetBundle(ProgressResult<float, EngineAssetBundle> progressResult)
    {
        string path = BundleUtils.GetAbsolutePath(uri);
        var load = new LoadFrom(path, bundleInfo.CRC);
        yield return load.Run(progressResult);
        if (load.Container == null && IsInStore(path))
        {
            log.WarnFormat("The stored bundle '{0}' at '{1}' fails its CRC-32 check; it is removed and the next update fetches it again.", bundleInfo.Name, path);
            File.Delete(path);
            if (BundleUtils.ExistsInStreamingDirectory(bundleInfo))
            {
                path = BundleUtils.GetAbsolutePath(BundleUtils.Join(BundleUtils.GetStreamingDirectory(), bundleInfo.FileName));
                load = new LoadFrom(path, bundleInfo.CRC);
                yield return load.Run(progressResult);
            }
        }
        if (load.Container == null)
        {
            progressResult.SetException(new Exception(string.Format("Failed to load the AssetBundle '{0}' at the address '{1}'.", bundleInfo.Name, path)));
            yield break;
        }
        progressResult.UpdateProgress(1f);
        progressResult.SetResult(load.Container);
    }

    private static bool IsInStore(string path) =>
        File.Exists(path) && Path.GetFullPath(path).StartsWith(Path.GetFullPath(BundleUtils.GetStorableDirectory()), StringComparison.Ordinal);

    // One checked engine load of a file, publishing its progress.
    private sealed class LoadFrom(string path, uint crc)
    {
        public EngineAssetBundle? Container { get; private set; }

        public IEnumerator Run(ProgressResult<float, EngineAssetBundle> progressResult)
        {
            Aquarium.Engine.AssetBundleCreateRequest request = EngineAssetBundle.LoadFromFileAsync(path, crc);
            while (!request.isDone)
            {
                progressResult.UpdateProgress(request.progress);
                yield return null;
            }
            Container = request.assetBundle;
        }
    }
}
