namespace Aquarium.Engine;

/// <summary>A UI rectangle filled with a colour, or with a texture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture shown; null fills with <see cref="Graphic.color"/>.</summary>
    [SerializeField]
    public Texture? texture { get; set; }

    internal override void Draw(IGraphicsDevice device, Rect screenRect) => device.DrawRect(screenRect, color, texture);
}
