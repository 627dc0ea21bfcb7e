using Aquarium.Engine;
using QXFramework.Core.Singleton;
using QXFramework.Utilities;

namespace Game;

/// <summary>The frame-time display: a smoothed frame time and frame rate in the screen's upper-left corner, drawn while <see cref="drawEnable"/> is on.</summary>
public sealed class FPSDisplay : ComponentSingleton<FPSDisplay>
{
    /// <summary>The smoothed frame time, in seconds.</summary>
    [NonSerialized] public float deltaTime;

    /// <summary>The frame time summed since the last <see cref="resetMinuteFps"/>, in seconds.</summary>
    [NonSerialized] public float minuteDeltaTime;

    /// <summary>When the summing started, in seconds of <see cref="TimeUtil.RelativeTime()"/>.</summary>
    [NonSerialized] public double startTime;

    /// <summary>The screen's safe rectangle, taken at start.</summary>
    [NonSerialized] public Rect safeArea;

    /// <summary>Whether the label is drawn.</summary>
    [NonSerialized] public bool drawEnable;

    /// <summary>How many frames were summed since the last reset.</summary>
    private int _minuteFrames;

    private readonly GUIStyle _style = new() { alignment = TextAnchor.UpperLeft };

    /// <inheritdoc/>
    protected override void Start()
    {
        safeArea = Screen.safeArea;
        startTime = TimeUtil.RelativeTime() / 1000.0;
    }

    /// <inheritdoc/>
    protected override void OnGUI()
    {
        if (!drawEnable) return;
        int height = Screen.height * 2 / 100;
        _style.fontSize = height;
        _style.normal.textColor = new Color(0f, 0f, 0.5f, 1f);
        GUI.Label(new Rect(safeArea.x + 5, 0, Screen.width, height), getLabelText(), _style);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float frame = Time.unscaledDeltaTime;
        deltaTime += (frame - deltaTime) * 0.1f;
        minuteDeltaTime += frame;
        _minuteFrames++;
    }

    /// <summary>Starts a new summing period.</summary>
    public void resetMinuteFps()
    {
        minuteDeltaTime = 0f;
        _minuteFrames = 0;
        startTime = TimeUtil.RelativeTime() / 1000.0;
    }

    /// <summary>The frame rate over the period since the last <see cref="resetMinuteFps"/>: frames counted over summed frame time; 0 before any frame.</summary>
    public float getMinuteFps() => minuteDeltaTime > 0f ? _minuteFrames / minuteDeltaTime : 0f;

    /// <summary>The label's text: "{0:0.0} ms ({1:0.} fps)" of the smoothed frame time.</summary>
    public string getLabelText() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
