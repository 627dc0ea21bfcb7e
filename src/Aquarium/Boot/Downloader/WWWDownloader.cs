using System.Collections;
using System.IO.Hashing;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Log;
using QXFramework.Utilities;

namespace QXFramework.Bundle.Downloader;

/// <summary>A downloader that fetches bundles through the engine's web requests and stores them as files (or in the bundle cache).</summary>
/// <remarks>
/// A fetched bundle is stored only when its size and CRC-32 match its manifest record; any other body fails
/// the download. The first failing bundle ends the download; bundles stored before it stay stored, so a
/// later run finds them present and skips them. Requests still in flight after a failure are left to finish
/// and their bodies are dropped.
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
                        result.SetException(new Exception(failure));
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
        string url = GetAbsoluteUri(bundle.FileName);
        WebRequest request = FetchesThroughCache(bundle)
            ? WebRequest.GetAssetBundle(url, new CachedAssetBundle(bundle.FileName, bundle.Hash))
            : WebRequest.Get(url);
        request.SendWebRequest();
        return request;
    }

    /// <summary>Checks and stores a finished request's body; the failure text (already logged), or null when stored.</summary>
    private string? Store(BundleInfo bundle, WebRequest request)
    {
        string url = GetAbsoluteUri(bundle.FileName);
        string? error = string.IsNullOrEmpty(request.error) ? CheckBody(bundle, request.downloadHandler.data) : request.error;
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
                SafeFile.WriteAllBytes(ContentStore.GetPath(bundle.FileName), request.downloadHandler.data);
            return null;
        }
        catch (Exception e)
        {
            log.ErrorFormat("Downloads AssetBundle '{0}' failure from the address '{1}'.Reason:{2}", bundle.FullName, url, e.Message);
            return e.Message;
        }
    }

    /// <summary>Why the body is not the bundle the manifest describes, or null when its size and CRC-32 match.</summary>
    private static string? CheckBody(BundleInfo bundle, byte[]? body)
    {
        if (body == null || body.LongLength != bundle.FileSize)
            return string.Format("The body has {0} bytes but the manifest records {1} bytes for '{2}'.", body?.LongLength ?? 0, bundle.FileSize, bundle.FileName);
        uint crc = Crc32.HashToUInt32(body);
        if (crc != bundle.CRC)
            return string.Format("The body's CRC-32 is {0:x8} but the manifest records {1:x8} for '{2}'.", crc, bundle.CRC, bundle.FileName);
        return null;
    }
}
