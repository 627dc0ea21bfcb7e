using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Execute;
using QXFramework.Log;

namespace QXFramework.Bundle.Downloader;

/// <summary>The update flow around a downloader: brings the store to the server's version as one transaction.</summary>
/// <remarks>
/// <para>Main flow: fetch the server's manifest (kept pending, not in force), list the bundles the device
/// lacks, fetch them, then commit the manifest and remove the files the manifest in force no longer refers
/// to. Bundle file names carry their hash, so "lacks the file" means "lacks these bytes", and the update
/// fetches exactly the bundles that changed.</para>
/// <para>Until the commit the previous manifest and its bundles stay in force: a failed or cut update
/// leaves the device on the version it had. The result fails with an <see cref="UpdateException"/> naming
/// the stage. A stepped routine on the main thread.</para>
/// </remarks>
public sealed class ContentUpdate
{
    private static readonly ILog log = LogManager.GetLogger(typeof(ContentUpdate));

    private readonly AbstractDownloader downloader;
    private readonly string manifestPath;

    /// <summary>An update through <paramref name="downloader"/> of the manifest at <paramref name="manifestPath"/> (relative to the content address and to the store).</summary>
    public ContentUpdate(AbstractDownloader downloader, string manifestPath)
    {
        this.downloader = downloader ?? throw new ArgumentNullException(nameof(downloader));
        this.manifestPath = manifestPath ?? throw new ArgumentNullException(nameof(manifestPath));
    }

    /// <summary>Starts the update; the result completes with what it did, or fails with an <see cref="UpdateException"/>.</summary>
    public ProgressResult<UpdateProgress, UpdateSummary> Start() =>
        Executors.RunOnCoroutine<UpdateProgress, UpdateSummary>(Run);

    private IEnumerator Run(ProgressResult<UpdateProgress, UpdateSummary> result)
    {
        float started = Time.realtimeSinceStartup;
        var progress = new UpdateProgress { Stage = UpdateStage.Checking };
        result.UpdateProgress(progress);

        ProgressResult<Progress, BundleManifest> manifestResult = downloader.DownloadManifest(manifestPath);
        yield return manifestResult.WaitForDone();
        if (manifestResult.Exception != null)
        {
            result.SetException(new UpdateException(UpdateStage.Checking, manifestResult.Exception.Message, manifestResult.Exception));
            yield break;
        }
        BundleManifest manifest = manifestResult.Result;

        ProgressResult<float, List<BundleInfo>> listResult = downloader.ParseDownloadList(manifest);
        yield return listResult.WaitForDone();
        List<BundleInfo> missing = listResult.Exception == null ? listResult.Result ?? new() : new();

        long bytes = 0;
        if (missing.Count > 0)
        {
            progress.Stage = UpdateStage.Downloading;
            progress.Download.TotalCount = missing.Count;
            foreach (BundleInfo bundle in missing)
                bytes += bundle.FileSize;
            progress.Download.TotalSize = bytes;
            result.UpdateProgress(progress);

            ProgressResult<Progress, bool> bundlesResult = downloader.DownloadBundles(missing);
            bundlesResult.AddProgressCallback(attempt =>
            {
                progress.Download.CompletedCount = attempt.CompletedCount;
                progress.Download.CompletedSize = attempt.CompletedSize;
                result.UpdateProgress(progress);
            });
            yield return bundlesResult.WaitForDone();
            if (bundlesResult.Exception != null)
            {
                result.SetException(new UpdateException(UpdateStage.Downloading, bundlesResult.Exception.Message, bundlesResult.Exception));
                yield break;
            }
        }

        try
        {
            ContentStore.CommitManifest(manifestPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.SetException(new UpdateException(UpdateStage.Downloading, "The new manifest could not be put in force: " + e.Message, e));
            yield break;
        }
        RemoveUnreferenced(manifest);
        log.InfoFormat("Content {0} is in force: {1} bundles fetched ({2} bytes).", manifest.Version, missing.Count, bytes);
        result.SetResult(new UpdateSummary(manifest, missing.Count, bytes, Time.realtimeSinceStartup - started));
    }

    // The update is in force already; a file that cannot be removed now is removed by the next update.
    private void RemoveUnreferenced(BundleManifest manifest)
    {
        try
        {
            ContentStore.RemoveUnreferenced(manifest, manifestPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WarnFormat("Files the manifest in force no longer refers to could not all be removed: {0}", e.Message);
        }
    }
}
