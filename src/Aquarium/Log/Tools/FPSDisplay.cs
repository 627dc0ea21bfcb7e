using Aquarium.Engine;
using QXFramework.Core.Singleton;
using QXFramework.Utilities;

namespace Game;

/// <summary>The frame-time display: a smoothed frame time and frame rate in the screen's upper-left corner, drawn while <see cref="drawEnable"/> is on.</summary>
/// <remarks>
/// The label is light text with a dark shadow, so it reads over the water and the panels alike, 3% of the
/// screen's height tall and never under 18 pixels.
/// </remarks>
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

    /// <summary>The smallest label height, in pixels.</summary>
    private const int MinLabelPixels = 18;

    /// <summary>How far the shadow is drawn down and to the right, in pixels.</summary>
    private const int ShadowPixels = 2;

    private static readonly Color LabelColor = new(0.95f, 0.98f, 1f, 1f);
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.85f);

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
        int height = Math.Max(MinLabelPixels, Screen.height * 3 / 100);
        _style.fontSize = height;
        string text = getLabelText();
        float x = safeArea.x + 5;
        _style.normal.textColor = ShadowColor;
        GUI.Label(new Rect(x + ShadowPixels, ShadowPixels, Screen.width, height + ShadowPixels), text, _style);
        _style.normal.textColor = LabelColor;
        GUI.Label(new Rect(x, 0, Screen.width, height + ShadowPixels), text, _style);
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
