namespace Aquarium.Engine;

/// <summary>Immediate drawing for overlays such as a frame-time display, called from <c>OnGUI</c>.</summary>
/// <remarks>
/// Once per frame, after the cameras and the canvases, the renderer calls <c>OnGUI</c> on every enabled
/// behaviour that has one; labels drawn there appear on top of everything. GUI rectangles are in screen
/// pixels from the top left (y down), unlike the rest of the engine. Outside the label pass the calls
/// do nothing.
/// </remarks>
public static class GUI
{
    private static IGraphicsDevice? s_device;
    private static readonly GUIStyle s_defaultStyle = new();

    /// <summary>The colour of labels drawn without a style.</summary>
    public static Color contentColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>Draws a text label in a rectangle (top-left origin).</summary>
    public static void Label(Rect position, string text) => Label(position, text, null);

    /// <summary>Draws a text label in a rectangle (top-left origin) with a style.</summary>
    public static void Label(Rect position, string text, GUIStyle? style)
    {
        if (s_device == null || string.IsNullOrEmpty(text))
            return;
        GUIStyle used = style ?? s_defaultStyle;
        Color colour = style != null ? style.normal.textColor : contentColor;
        var screen = new Rect(position.x, Screen.height - position.y - position.height, position.width, position.height);
        s_device.DrawText(text, screen, used.font ?? Font.defaultFont, Math.Max(1, used.fontSize), colour, used.alignment);
    }

    /// <summary>Runs <c>OnGUI</c> of every enabled behaviour with the device ready for labels.</summary>
    internal static void RunLabelPass(IGraphicsDevice device)
    {
        s_device = device;
        try
        {
            foreach (Behaviour behaviour in EngineObject.FindObjectsOfType<Behaviour>())
            {
                if (!behaviour.isActiveAndEnabled || !behaviour.Overrides(BehaviourHook.OnGUI))
                    continue;
                try { behaviour.OnGUI(); }
                catch (Exception exception) { Debug.LogException(exception); }
            }
        }
        finally
        {
            s_device = null;
        }
    }
}
