using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Execute;
using QXFramework.Log;

namespace QXFramework.Bundle.Downloader;

/// <summary>The update flow around a downloader: brings the store to the server's version as one transaction, retrying and resuming what fails.</summary>
/// <remarks>
/// <para>Main flow: fetch the server's manifest (kept pending, not in force), list the bundles the device
/// lacks, check that they fit on the store's disk, fetch them, then commit the manifest and remove the
/// files the manifest in force no longer refers to. Bundle file names carry their hash, so "lacks the file"
/// means "lacks these bytes", and the update fetches exactly the bundles that changed.</para>
/// <para>Faults: every content request fails once it stops receiving bytes for
/// <see cref="BundleSetting.StallTimeoutSeconds"/>. A failed transfer is tried again, each bundle (and the
/// manifest) at most <see cref="MaxAttempts"/> times, after pauses that double from
/// <see cref="FirstRetryPauseSeconds"/>; a bundle cut part-way is continued with a Range request where the
/// server honours one. The downloader itself makes one try per bundle; the retries are this flow's.</para>
/// <para>Until the commit the previous manifest and its bundles stay in force: a failed or cut update
/// leaves the device on the version it had. The result fails with an <see cref="UpdateException"/> naming
/// the stage. A stepped routine on the main thread.</para>
/// </remarks>
public sealed class ContentUpdate
{
    private static readonly ILog log = LogManager.GetLogger(typeof(ContentUpdate));

    private readonly AbstractDownloader downloader;
    private readonly string manifestPath;

    /// <summary>An update through <paramref name="downloader"/> (on the content address: the host and version folder) of the manifest at <paramref name="manifestPath"/>.</summary>
    /// <remarks>A downloader made by <see cref="CreateDownloader"/> continues cut bodies; any other one starts them again.</remarks>
    public ContentUpdate(AbstractDownloader downloader, string manifestPath)
    {
        this.downloader = downloader ?? throw new ArgumentNullException(nameof(downloader));
        this.manifestPath = manifestPath ?? throw new ArgumentNullException(nameof(manifestPath));
    }

    /// <summary>A downloader on <paramref name="contentUri"/> whose bundle requests continue the partial file a cut try left (a Range request), with the default request limit and no cache.</summary>
    public static WWWDownloader CreateDownloader(Uri contentUri) => new ResumingDownloader(contentUri);

    /// <summary>How many times each bundle and the manifest is tried, at least 1 (<see cref="BundleSetting.UpdateAttempts"/> unless set).</summary>
    public int MaxAttempts { get; init; } = BundleSetting.UpdateAttempts;

    /// <summary>The pause before the first retry, in seconds of real time; each later one doubles it (<see cref="BundleSetting.RetryPauseSeconds"/> unless set).</summary>
    public double FirstRetryPauseSeconds { get; init; } = BundleSetting.RetryPauseSeconds;

    /// <summary>The free bytes of the disk that holds a directory; the platform's figure unless set (tests simulate a full disk).</summary>
    public Func<string, long> FreeBytes { get; init; } = DiskSpace.FreeBytes;

    /// <summary>Starts the update; the result completes with what it did, or fails with an <see cref="UpdateException"/>.</summary>
    public ProgressResult<UpdateProgress, UpdateSummary> Start() =>
        Executors.RunOnCoroutine<UpdateProgress, UpdateSummary>(Run);

    private IEnumerator Run(ProgressResult<UpdateProgress, UpdateSummary> result)
    {
        float started = Time.realtimeSinceStartup;
        var progress = new UpdateProgress { Stage = UpdateStage.Checking };
        result.UpdateProgress(progress);

        BundleManifest? manifest = null;
        for (int attempt = 1; manifest == null; attempt++)
        {
            ProgressResult<Progress, BundleManifest> manifestResult = downloader.DownloadManifest(manifestPath);
            yield return manifestResult.WaitForDone();
            Exception? error = manifestResult.Exception;
            if (error == null)
            {
                manifest = manifestResult.Result;
                break;
            }
            // A manifest that arrived but is refused (unreadable, unsigned, naming files outside) will not mend by asking again.
            if (error is not TransferException || attempt >= MaxAttempts)
            {
                result.SetException(GaveUp(UpdateStage.Checking, manifestPath, error is TransferException ? attempt : 1, error));
                yield break;
            }
            yield return Pause(progress, result, attempt, manifestPath, error.Message);
        }

        // A list that could not be made is no empty list: putting the manifest in force on it could leave bundles missing.
        ProgressResult<float, List<BundleInfo>> listResult = downloader.ParseDownloadList(manifest);
        yield return listResult.WaitForDone();
        if (listResult.Exception != null)
        {
            result.SetException(new UpdateException(UpdateStage.Checking, "The bundles the device lacks could not be listed: " + listResult.Exception.Message, listResult.Exception));
            yield break;
        }
        List<BundleInfo> missing = listResult.Result ?? new();

        if (missing.Count > 0)
            progress.Stage = UpdateStage.Downloading;
        progress.Download.TotalCount = missing.Count;
        progress.Download.TotalSize = SizeOf(missing);
        result.UpdateProgress(progress);
        string? roomProblem = CheckRoom(missing);
        if (roomProblem != null)
        {
            result.SetException(new UpdateException(UpdateStage.Downloading, roomProblem));
            yield break;
        }

        var failures = new Dictionary<string, int>(StringComparer.Ordinal);
        while (true)
        {
            List<BundleInfo> remaining = missing.FindAll(bundle => !BundleUtils.Exists(bundle));
            if (remaining.Count == 0)
                break;
            long doneBefore = progress.Download.TotalSize - SizeOf(remaining);
            int countBefore = missing.Count - remaining.Count;
            ProgressResult<Progress, bool> bundlesResult = downloader.DownloadBundles(remaining);
            bundlesResult.AddProgressCallback(attempt =>
            {
                progress.Download.CompletedCount = countBefore + attempt.CompletedCount;
                progress.Download.CompletedSize = doneBefore + attempt.CompletedSize;
                result.UpdateProgress(progress);
            });
            yield return bundlesResult.WaitForDone();
            Exception? error = bundlesResult.Exception;
            if (error == null)
                break;
            string failed = (error as BundleDownloadException)?.Bundle.FullName ?? "the bundles";
            int attempts = failures[failed] = failures.GetValueOrDefault(failed) + 1;
            if (attempts >= MaxAttempts)
            {
                result.SetException(GaveUp(UpdateStage.Downloading, failed, attempts, error));
                yield break;
            }
            yield return Pause(progress, result, attempts, failed, error.Message);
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
        long bytes = progress.Download.TotalSize;
        log.InfoFormat("Content {0} is in force: {1} fetched ({2} bytes).", manifest.Version, missing.Count == 1 ? "1 bundle" : $"{missing.Count} bundles", bytes);
        result.SetResult(new UpdateSummary(manifest, missing.Count, bytes, Time.realtimeSinceStartup - started, progress.Retries));
    }

    private static UpdateException GaveUp(UpdateStage stage, string what, int attempts, Exception error) =>
        new(stage, attempts > 1 ? $"{what} failed {attempts} times; the last time: {error.Message}" : error.Message, error);

    // Tells of the retry, then waits the attempt's pause: the first pause, doubled for each attempt after it.
    private IEnumerator Pause(UpdateProgress progress, ProgressResult<UpdateProgress, UpdateSummary> result, int attempt, string what, string reason)
    {
        float seconds = (float)(FirstRetryPauseSeconds * (1 << (attempt - 1)));
        progress.Retries++;
        progress.Notice = string.Format("Retry {0} of {1} for {2} in {3:0.##} s: {4}", attempt, MaxAttempts - 1, what, seconds, reason);
        log.Warn(progress.Notice);
        result.UpdateProgress(progress);
        yield return new WaitForSecondsRealtime(seconds);
    }

    // Why the bundles still to fetch do not fit on the store's disk, or null when they do. Bytes already received count as had.
    private string? CheckRoom(List<BundleInfo> missing)
    {
        long needed = 0;
        foreach (BundleInfo bundle in missing)
        {
            if (BundleUtils.Exists(bundle))
                continue;
            string partial = ContentStore.GetPartialPath(bundle);
            needed += bundle.FileSize - (File.Exists(partial) ? Math.Min(bundle.FileSize, new FileInfo(partial).Length) : 0);
        }
        string directory = BundleUtils.GetStorableDirectory();
        long free = FreeBytes(directory);
        if (needed <= free)
            return null;
        return string.Format("The update needs {0} but the disk of '{1}' has only {2} free; make room and try again (the version in force stays).",
            ByteSize.Format(needed), directory, ByteSize.Format(free));
    }

    private static long SizeOf(List<BundleInfo> bundles)
    {
        long bytes = 0;
        foreach (BundleInfo bundle in bundles)
            bytes += bundle.FileSize;
        return bytes;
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

    /// <summary>The downloader of the update: each bundle body continues the partial file a cut try left, where the server honours ranges.</summary>
    private sealed class ResumingDownloader(Uri baseUri) : WWWDownloader(baseUri)
    {
        protected override WebRequest CreateBundleRequest(BundleInfo bundle, string url) =>
            ContentRequest.BundleFile(url, bundle, ContentStore.GetPartialPath(bundle), resume: true);
    }
}
