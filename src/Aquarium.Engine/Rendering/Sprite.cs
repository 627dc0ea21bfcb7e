using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A rectangle of a texture drawn as a flat picture, with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture the picture is cut from.</summary>
    public Texture2D texture { get; }

    /// <summary>The picture's rectangle in the texture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The point the picture hangs from, as a fraction of its rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }

    /// <summary>How many texture pixels make one world unit.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>The picture's size in world units.</summary>
    public Vector2 size => new Vector2(rect.width, rect.height) / pixelsPerUnit;

    /// <summary>Cuts a sprite from <paramref name="texture"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="texture"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="pixelsPerUnit"/> is not positive, or the rectangle leaves the texture.</exception>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        if (rect.x < 0 || rect.y < 0 || rect.width < 0 || rect.height < 0 || rect.x + rect.width > texture.width || rect.y + rect.height > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The rectangle must lie inside the {texture.width}x{texture.height} texture.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { name = texture.name };
    }
}
