using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Draws a <see cref="Sprite"/> on its object's x-y plane, tinted and optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture to draw; nothing is drawn without one.</summary>
    [field: SerializeField]
    public Sprite? sprite { get; set; }

    /// <summary>The tint multiplied into the picture.</summary>
    [field: SerializeField]
    public Color color { get; set; } = Color.white;

    /// <summary>Mirrors the picture left to right.</summary>
    [field: SerializeField]
    public bool flipX { get; set; }

    /// <summary>Mirrors the picture top to bottom.</summary>
    [field: SerializeField]
    public bool flipY { get; set; }

    /// <summary>Pictures with a higher order are drawn over lower ones.</summary>
    [field: SerializeField]
    public int sortingOrder { get; set; }

    /// <summary>The world-space box the picture covers; empty at the object's position without a sprite.</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(transform.position, Vector3.Zero);
            Vector2 size = sprite.size;
            Vector2 fromPivot = (new Vector2(0.5f, 0.5f) - sprite.pivot) * size;
            if (flipX) fromPivot.X = -fromPivot.X;
            if (flipY) fromPivot.Y = -fromPivot.Y;
            Vector3 half = new(size * 0.5f, 0f);
            Vector3 centre = transform.TransformPoint(new Vector3(fromPivot, 0f));
            Vector3 extentX = Vector3.Abs(transform.TransformVector(new Vector3(half.X, 0f, 0f)));
            Vector3 extentY = Vector3.Abs(transform.TransformVector(new Vector3(0f, half.Y, 0f)));
            return new Bounds(centre, (extentX + extentY) * 2f);
        }
    }
}
