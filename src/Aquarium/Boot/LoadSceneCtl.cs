using Aquarium.Engine;
using QXFramework.Bundle.Downloader;

namespace QXFramework.Game;

/// <summary>The loading screen: a progress bar with a percentage, and the group shown once loading is over.</summary>
/// <remarks>
/// Its values are set up with the scene and are all readable and writable from Lua, whose scripts drive the
/// screen; the native side uses <see cref="loadSlider"/>, <see cref="loadText"/> and <see cref="playCom"/>.
/// What <see cref="loadCom"/>, <see cref="maxLoadValue"/>, <see cref="loadSpeed"/>, <see cref="playBtn"/>
/// and <see cref="panel"/> mean is the scripts' business.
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

    /// <summary>Hides the play group and starts at 0%.</summary>
    protected override void Awake()
    {
        playCom?.SetActive(false);
        setProgress(0);
    }
}
