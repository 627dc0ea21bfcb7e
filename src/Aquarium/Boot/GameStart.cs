using System.Collections;
using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.Downloader;
using QXFramework.Core.Async;
using QXFramework.Core.Singleton;
using QXFramework.Log;

namespace QXFramework.Game;

/// <summary>The boot component of the first scene: switches on crash reporting, prepares the downloader and starts the preload.</summary>
/// <remarks>
/// <para>When created (as the one instance): crash reporting on, <see cref="downloadUri"/> = the content
/// server's host followed by "0.1/", a <see cref="WWWDownloader"/> on it, then <see cref="loadAsset"/> boots
/// on the content already on the device. With <see cref="UpdateOnStart"/> set, the update sequence
/// <see cref="DownloadAssets"/> runs first instead and boots on the content it brought.</para>
/// <para>A second <see cref="GameStart"/> in a later scene does nothing. Main thread only.</para>
/// </remarks>
public class GameStart : ComponentSingleton<GameStart>
{
    /// <summary>The content version folder under the host.</summary>
    public const string CONTENT_VERSION_PATH = "0.1/";

    private static readonly ILog log = LogManager.GetLogger(typeof(GameStart));

    /// <summary>The content address: the host followed by "0.1/".</summary>
    public Uri? downloadUri;

    /// <summary>The downloader of the update sequence.</summary>
    public WWWDownloader? wwwDownloader;

    /// <summary>Run the update sequence at start-up before booting (the desktop's --update).</summary>
    public static bool UpdateOnStart { get; set; }

    /// <summary>Who hears how the boot goes (the desktop's console); null for nobody.</summary>
    public static IBootObserver? Observer { get; set; }

    /// <summary>The progress of the running or last bundle download of the update sequence; null before one.</summary>
    public Progress? DownloadProgress { get; private set; }

    private float lastProgressLine = float.NegativeInfinity;

    /// <summary>Boots on the content on the device: the preload with the stored or packaged manifest.</summary>
    public void loadAsset() => PreloadAssets.Instance!.Init(null, null);

    /// <summary>The update sequence: brings the store to the server's version (<see cref="ContentUpdate"/>), then boots on it.</summary>
    /// <remarks>
    /// The loading screen names each stage and shows the download. A failed manifest or bundle download ends the
    /// sequence with an error line and shows the reason on the loading screen with two ways on: try again, or
    /// play the version in force (which the failure left as it was).
    /// </remarks>
    public IEnumerator DownloadAssets()
    {
        lastProgressLine = float.NegativeInfinity;
        LoadingScreen()?.setStage(LoadSceneCtl.STAGE_CHECKING);
        ProgressResult<UpdateProgress, UpdateSummary> update = new ContentUpdate(wwwDownloader!, BundleSetting.ManifestFilename).Start();
        update.AddProgressCallback(ShowProgress);
        yield return update.WaitForDone();
        if (update.Exception != null)
        {
            bool manifestFailed = update.Exception is UpdateException { Stage: UpdateStage.Checking };
            log.ErrorFormat(manifestFailed ? "Downloads BundleManifest failure.Error:{0}" : "Downloads AssetBundle failure.Error:{0}", update.Exception.Message);
            Observer?.UpdateEnded(null, update.Exception.Message, VersionInForce());
            LoadingScreen()?.showUpdateFailure(update.Exception.Message, () => StartCoroutine(DownloadAssets()), loadAsset);
            yield break;
        }
        Observer?.UpdateEnded(update.Result, null, update.Result.Version);
        PreloadAssets.Instance!.Init(update.Result.Manifest, downloadUri);
    }

    private void ShowProgress(UpdateProgress update)
    {
        Observer?.UpdateProgressed(update);
        LoadSceneCtl? screen = LoadingScreen();
        screen?.setMessage(update.Notice);
        if (update.Stage != UpdateStage.Downloading)
            return;
        Progress progress = update.Download;
        DownloadProgress = progress;
        screen?.setStage(LoadSceneCtl.STAGE_DOWNLOADING);
        screen?.setDownloadProgress(progress);
        // A line a second, and the last one: every frame's would bury the rest of the console.
        bool finished = progress.CompletedSize >= progress.TotalSize;
        if (!finished && Time.realtimeSinceStartup - lastProgressLine < 1f)
            return;
        lastProgressLine = Time.realtimeSinceStartup;
        log.InfoFormat("Downloading {0:F2}KB/{1:F2}KB {2:F3}KB/S",
            progress.GetCompletedSize(UNIT.KB), progress.GetTotalSize(UNIT.KB), progress.GetSpeed(UNIT.KB));
    }

    private static LoadSceneCtl? LoadingScreen() => FindObjectOfType<LoadSceneCtl>();

    // The version the device boots on now: the stored manifest's, else the package's; null when neither reads.
    private static string? VersionInForce()
    {
        try
        {
            return new BundleManifestLoader().Load(PreloadAssets.Instance!.GetManifestPath())?.Version;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The start-up steps, run once by the one instance.</summary>
    protected override void OnInit()
    {
        CrashReportCtl.Instance.init();
        downloadUri = new Uri(string.Format("{0}{1}", BundleSetting.Host, CONTENT_VERSION_PATH));
        // The update flow's downloader: a WWWDownloader whose bundle bodies continue where a cut try stopped.
        wwwDownloader = ContentUpdate.CreateDownloader(downloadUri);
        if (UpdateOnStart)
            StartCoroutine(DownloadAssets());
        else
            loadAsset();
    }
}
