namespace Aquarium.Engine;

/// <summary>How an immediate label looks: font size, text colour, alignment.</summary>
public sealed class GUIStyle
{
    /// <summary>The text size in pixels.</summary>
    public int fontSize { get; set; } = 14;

    /// <summary>The colours of the normal state.</summary>
    public GUIStyleState normal { get; } = new();

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The typeface; the default UI font when null.</summary>
    public Font? font { get; set; }
}
