namespace Aquarium.Engine;

/// <summary>A UI label: a string drawn in a font at a size, colour and alignment inside its rectangle.</summary>
/// <remarks>The default font covers Chinese text. Text does not take pointer ray casts unless asked to.</remarks>
public sealed class Text : Graphic
{
    /// <summary>Creates a label that pointer ray casts pass through.</summary>
    public Text() => raycastTarget = false;

    /// <summary>The string shown.</summary>
    [SerializeField]
    public string text { get; set; } = "";

    /// <summary>The typeface.</summary>
    [SerializeField]
    public Font font { get; set; } = Font.defaultFont;

    /// <summary>The size in canvas pixels.</summary>
    [SerializeField]
    public int fontSize { get; set; } = 14;

    /// <summary>Where the text sits in the rectangle.</summary>
    [SerializeField]
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    internal override void Draw(IGraphicsDevice device, Rect screenRect)
    {
        if (text.Length == 0)
            return;
        float scale = canvas?.scaleFactor ?? 1f;
        device.DrawText(text, screenRect, font, Math.Max(1, (int)MathF.Round(fontSize * scale)), color, alignment);
    }
}
