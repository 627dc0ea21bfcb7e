using System.Globalization;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Shows the last frame's time and rate in the top-left corner, through the immediate label pass.</summary>
public sealed class FrameTimeLabel : Behaviour
{
    private readonly GUIStyle _style = new() { fontSize = 16, alignment = TextAnchor.UpperLeft };

    /// <inheritdoc/>
    protected override void OnGUI()
    {
        float delta = Time.unscaledDeltaTime;
        if (delta <= 0)
            return;
        _style.normal.textColor = new Color(0.85f, 0.95f, 1f, 1f);
        string text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", delta * 1000, 1 / delta);
        GUI.Label(new Rect(Screen.safeArea.x + 10, 8, Screen.width, 24), text, _style);
    }
}
