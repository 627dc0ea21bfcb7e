using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Log;

namespace QXFramework.Bundle.Downloader;

/// <summary>A downloader that fetches bundles through the engine's web requests and stores them as files (or in the bundle cache).</summary>
/// <remarks>
/// Each body streams to a partial file in the store, stopped as soon as it passes the size the manifest
/// records, and is moved into place only when its size and CRC-32 match its record; any other body fails the
/// download. Bodies for the bundle cache are checked before they reach it. The first failing bundle ends the
/// download; bundles stored before it stay stored, so a later run finds them present and skips them.
/// Requests still in flight after a failure are stopped; what they received stays in their partial files
/// for a later try to continue (<see cref="CreateBundleRequest"/>).
/// </remarks>
public class WWWDownloader : AbstractDownloader
{
    private static readonly ILog log = LogManager.GetLogger(typeof(WWWDownloader));

    /// <summary>Whether plain (not encrypted) bundles go into the engine's versioned bundle cache instead of files.</summary>
    protected bool useCache;

    /// <summary>A downloader on <paramref name="baseUri"/> with twice the processor count as its request limit, writing files.</summary>
    public WWWDownloader(Uri? baseUri) : this(baseUri, DefaultTaskCount, false)
    {
    }

    /// <summary>A downloader with every value given.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The request limit is below 1.</exception>
    public WWWDownloader(Uri? baseUri, int maxDownloadTaskCount, bool useCache) : base(baseUri, maxDownloadTaskCount)
    {
        this.useCache = useCache;
    }

    /// <inheritdoc/>
    protected override IEnumerator ExecuteDownloadBundles(ProgressResult<Progress, bool> result, List<BundleInfo> bundles)
    {
        var progress = new Progress();
        long totalSize = 0;
        long downloadedSize = 0;
        var toDo = new List<BundleInfo>();
        foreach (BundleInfo bundle in bundles)
        {
            totalSize += bundle.FileSize;
            if (BundleUtils.Exists(bundle))
                downloadedSize += bundle.FileSize;
            else
                toDo.Add(bundle);
        }
        progress.TotalCount = bundles.Count;
        progress.CompletedCount = bundles.Count - toDo.Count;
        progress.TotalSize = totalSize;
        progress.CompletedSize = downloadedSize;
        result.UpdateProgress(progress);
        yield return null;

        var inFlight = new List<(BundleInfo Bundle, WebRequest Request)>();
        for (int i = 0; i < toDo.Count; i++)
        {
            inFlight.Add((toDo[i], StartRequest(toDo[i])));
            while (inFlight.Count >= maxDownloadTaskCount || (i == toDo.Count - 1 && inFlight.Count > 0))
            {
                long partialSize = 0;
                for (int j = inFlight.Count - 1; j >= 0; j--)
                {
                    (BundleInfo bundle, WebRequest request) = inFlight[j];
                    if (!request.isDone)
                    {
                        partialSize += Math.Max(0, (long)(request.downloadProgress * bundle.FileSize));
                        continue;
                    }
                    progress.CompletedCount++;
                    inFlight.RemoveAt(j);
                    downloadedSize += bundle.FileSize;
                    string? failure = Store(bundle, request);
                    request.Dispose();
                    if (failure != null)
                    {
                        // The others would never be stored: stop their transfers rather than let them run on unseen.
                        foreach ((_, WebRequest other) in inFlight)
                            other.Dispose();
                        result.SetException(new BundleDownloadException(bundle, failure));
                        yield break;
                    }
                }
                progress.CompletedSize = downloadedSize + partialSize;
                result.UpdateProgress(progress);
                yield return null;
            }
        }
        result.SetResult(true);
    }

    private bool FetchesThroughCache(BundleInfo bundle) => useCache && bundle.EncodeType.Length == 0;

    private WebRequest StartRequest(BundleInfo bundle)
    {
        string url = GetCheckedUri(bundle.FileName);
        WebRequest request = FetchesThroughCache(bundle)
            ? ContentRequest.BundleContainer(url, bundle, useCache: true)
            : CreateBundleRequest(bundle, url);
        request.SendWebRequest();
        return request;
    }

    /// <summary>The request that streams a bundle's body to its partial file in the store (<see cref="ContentStore.GetPartialPath"/>).</summary>
    /// <remarks>This downloader starts every body afresh; an update flow that resumes cut transfers asks for the rest instead.</remarks>
    protected virtual WebRequest CreateBundleRequest(BundleInfo bundle, string url) =>
        ContentRequest.BundleFile(url, bundle, ContentStore.GetPartialPath(bundle), resume: false);

    /// <summary>Checks and stores a finished request's body; the failure text (already logged), or null when stored.</summary>
    /// <remarks>A body that fails its size or CRC-32 check never reaches the store or the cache; a transfer cut short leaves its partial file for a later try.</remarks>
    private string? Store(BundleInfo bundle, WebRequest request)
    {
        string url = GetAbsoluteUri(bundle.FileName);
        string? error = string.IsNullOrEmpty(request.error) ? Check(bundle, request) : request.error;
        if (error != null)
        {
            log.ErrorFormat("Downloads AssetBundle '{0}' failure from the url '{1}'.message:{2}", bundle.FullName, url, error);
            return error;
        }
        try
        {
            if (FetchesThroughCache(bundle))
                DownloadHandlerAssetBundle.GetContent(request)?.Unload(true);
            else
                File.Move(ContentStore.GetPartialPath(bundle), ContentStore.GetPath(bundle.FileName), overwrite: true);
            return null;
        }
        catch (Exception e)
        {
            log.ErrorFormat("Downloads AssetBundle '{0}' failure from the address '{1}'.Reason:{2}", bundle.FullName, url, e.Message);
            return e.Message;
        }
    }

    /// <summary>Why a body that arrived is not the bundle the manifest describes, or null when its size and CRC-32 match.</summary>
    /// <remarks>A cache request has checked its body already (its CRC-32 is part of the request); a file body is checked here, and removed when it fails.</remarks>
    private static string? Check(BundleInfo bundle, WebRequest request)
    {
        if (request.downloadHandler is not DownloadHandlerFile file)
            return null;
        string? error = file.length != bundle.FileSize
            ? string.Format("The body has {0} bytes but the manifest records {1} bytes for '{2}'.", file.length, bundle.FileSize, bundle.FileName)
            : file.crc32 != bundle.CRC
                ? string.Format("The body's CRC-32 is {0:x8} but the manifest records {1:x8} for '{2}'.", file.crc32, bundle.CRC, bundle.FileName)
                : null;
        if (error != null)
            File.Delete(file.path);
        return error;
    }
}
