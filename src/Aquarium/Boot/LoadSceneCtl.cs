using Aquarium.Engine;
using QXFramework.Bundle.Downloader;

namespace QXFramework.Game;

/// <summary>The loading screen: a progress bar with a percentage, and the group shown once loading is over.</summary>
/// <remarks>
/// <para>Its values are set up with the scene and are all readable and writable from Lua, whose scripts drive the
/// screen; the native side uses <see cref="loadSlider"/>, <see cref="loadText"/> and <see cref="playCom"/>.
/// What <see cref="loadCom"/>, <see cref="maxLoadValue"/>, <see cref="loadSpeed"/> and <see cref="panel"/>
/// mean is the scripts' business.</para>
/// <para>The boot names its stage on <see cref="stageText"/> (<see cref="STAGE_CHECKING"/>,
/// <see cref="STAGE_DOWNLOADING"/>, <see cref="STAGE_PREPARING"/>), so the bar starting again from 0 for the
/// preload reads as the next stage, not a restart. A failed update is shown with its reason on
/// <see cref="messageText"/>, <see cref="retryBtn"/> to try again and <see cref="playBtn"/> (in
/// <see cref="playCom"/>) to play the version in force.</para>
/// </remarks>
public class LoadSceneCtl : Behaviour
{
    /// <summary>The loading group.</summary>
    public GameObject? loadCom;

    /// <summary>The progress bar, 0 to 1.</summary>
    public Slider? loadSlider;

    /// <summary>The percentage text.</summary>
    public Text? loadText;

    /// <summary>A progress value the scripts may use as a step target.</summary>
    public float maxLoadValue = 0.2f;

    /// <summary>A speed the scripts may use to move the bar.</summary>
    public float loadSpeed = 0.2f;

    /// <summary>The group shown when loading is over.</summary>
    public GameObject? playCom;

    /// <summary>The button of <see cref="playCom"/>.</summary>
    public Button? playBtn;

    /// <summary>The screen's panel.</summary>
    public GameObject? panel;

    /// <summary>The stage the boot is in.</summary>
    public Text? stageText;

    /// <summary>What went wrong, or the latest retry notice.</summary>
    public Text? messageText;

    /// <summary>Tries a failed update again.</summary>
    public Button? retryBtn;

    /// <summary>The stage name while the server's manifest is fetched and compared.</summary>
    public const string STAGE_CHECKING = "checking";

    /// <summary>The stage name while bundles are fetched.</summary>
    public const string STAGE_DOWNLOADING = "downloading";

    /// <summary>The stage name while the scripts and the first scene load.</summary>
    public const string STAGE_PREPARING = "preparing";

    /// <summary>The stage name of an update that failed.</summary>
    public const string STAGE_FAILED = "update failed";

    private Action? retryListener;
    private Action? playListener;

    /// <summary>Sets the bar to <paramref name="v"/> (0 to 1) and the text to the whole percentage, rounded down ("99%" for 0.999).</summary>
    public void setProgress(float v)
    {
        if (loadSlider != null)
            loadSlider.value = v;
        if (loadText != null)
            loadText.text = string.Format("{0}%", (int)MathF.Floor(v * 100));
    }

    /// <summary>Shows a download: the bar at its completed fraction and the text with its sizes and speed.</summary>
    public void setDownloadProgress(Progress progress)
    {
        if (loadSlider != null)
            loadSlider.value = progress.Value;
        if (loadText != null)
            loadText.text = string.Format("{0}%  {1:F2}KB/{2:F2}KB  {3:F3}KB/S", (int)MathF.Floor(progress.Value * 100),
                progress.GetCompletedSize(UNIT.KB), progress.GetTotalSize(UNIT.KB), progress.GetSpeed(UNIT.KB));
    }

    /// <summary>Names the stage the boot is in.</summary>
    public void setStage(string stage)
    {
        if (stageText != null)
            stageText.text = stage;
    }

    /// <summary>Shows a line under the bar (a retry notice), or clears it with null.</summary>
    public void setMessage(string? message)
    {
        if (messageText != null)
            messageText.text = message ?? "";
    }

    /// <summary>Shows a failed update: its reason, a retry button that calls <paramref name="retry"/>, and the play button that calls <paramref name="playCurrent"/>.</summary>
    /// <remarks>Either button hides the failure again before it calls back.</remarks>
    public void showUpdateFailure(string message, Action retry, Action playCurrent)
    {
        hideUpdateFailure();
        setStage(STAGE_FAILED);
        setMessage(message);
        retryListener = () =>
        {
            hideUpdateFailure();
            retry();
        };
        playListener = () =>
        {
            hideUpdateFailure();
            playCurrent();
        };
        retryBtn?.onClick.AddListener(retryListener);
        playBtn?.onClick.AddListener(playListener);
        retryBtn?.gameObject.SetActive(true);
        playCom?.SetActive(true);
    }

    /// <summary>Hides a shown failure and drops its buttons' callbacks.</summary>
    public void hideUpdateFailure()
    {
        if (retryListener != null)
            retryBtn?.onClick.RemoveListener(retryListener);
        if (playListener != null)
            playBtn?.onClick.RemoveListener(playListener);
        retryListener = playListener = null;
        retryBtn?.gameObject.SetActive(false);
        playCom?.SetActive(false);
        setMessage(null);
    }

    /// <summary>Hides the play group and the retry button and starts at 0%.</summary>
    protected override void Awake()
    {
        playCom?.SetActive(false);
        retryBtn?.gameObject.SetActive(false);
        setProgress(0);
    }
}
