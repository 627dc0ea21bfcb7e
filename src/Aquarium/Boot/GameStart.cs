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

    /// <summary>The progress of the running or last bundle download of the update sequence; null before one.</summary>
    public Progress? DownloadProgress { get; private set; }

    /// <summary>Boots on the content on the device: the preload with the stored or packaged manifest.</summary>
    public void loadAsset() => PreloadAssets.Instance!.Init(null, null);

    /// <summary>The update sequence: fetches the remote manifest and the missing bundles, then boots on them.</summary>
    /// <remarks>A failed manifest or bundle download ends the sequence with an error line, and the game does not boot.</remarks>
    public IEnumerator DownloadAssets()
    {
        ProgressResult<Progress, BundleManifest> manifestResult = wwwDownloader!.DownloadManifest(BundleSetting.ManifestFilename);
        yield return manifestResult.WaitForDone();
        if (manifestResult.Exception != null)
        {
            log.ErrorFormat("Downloads BundleManifest failure.Error:{0}", manifestResult.Exception.Message);
            yield break;
        }
        BundleManifest manifest = manifestResult.Result;

        ProgressResult<float, List<BundleInfo>> listResult = wwwDownloader.ParseDownloadList(manifest);
        yield return listResult.WaitForDone();
        List<BundleInfo>? list = listResult.Exception == null ? listResult.Result : null;
        if (list == null || list.Count == 0)
        {
            PreloadAssets.Instance!.Init(manifest, downloadUri);
            yield break;
        }

        ProgressResult<Progress, bool> bundlesResult = wwwDownloader.DownloadBundles(list);
        bundlesResult.AddProgressCallback(progress =>
        {
            DownloadProgress = progress;
            FindObjectOfType<LoadSceneCtl>()?.setDownloadProgress(progress);
            log.InfoFormat("Downloading {0:F2}KB/{1:F2}KB {2:F3}KB/S",
                progress.GetCompletedSize(UNIT.KB), progress.GetTotalSize(UNIT.KB), progress.GetSpeed(UNIT.KB));
        });
        yield return bundlesResult.WaitForDone();
        if (bundlesResult.Exception != null)
        {
            log.ErrorFormat("Downloads AssetBundle failure.Error:{0}", bundlesResult.Exception.Message);
            yield break;
        }
        PreloadAssets.Instance!.Init(manifest, downloadUri);
    }

    /// <summary>The start-up steps, run once by the one instance.</summary>
    protected override void OnInit()
    {
        CrashReportCtl.Instance.init();
        downloadUri = new Uri(string.Format("{0}{1}", BundleSetting.Host, CONTENT_VERSION_PATH));
        wwwDownloader = new WWWDownloader(downloadUri);
        if (UpdateOnStart)
            StartCoroutine(DownloadAssets());
        else
            loadAsset();
    }
}
