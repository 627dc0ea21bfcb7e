using System.Globalization;
using System.Numerics;

namespace Aquarium.Engine;

/// <summary>An axis-aligned rectangle by its minimum corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>The minimum x.</summary>
    public float x;
    /// <summary>The minimum y.</summary>
    public float y;
    /// <summary>The width.</summary>
    public float width;
    /// <summary>The height.</summary>
    public float height;

    /// <summary>A rectangle from its minimum corner and size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>A rectangle from its minimum corner and size.</summary>
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The empty rectangle at the origin.</summary>
    public static Rect zero => default;

    /// <summary>A rectangle from its minimum and maximum corners.</summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The minimum corner.</summary>
    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    /// <summary>The width and height.</summary>
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    /// <summary>The middle point.</summary>
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    /// <summary>The minimum x.</summary>
    public readonly float xMin => x;
    /// <summary>The minimum y.</summary>
    public readonly float yMin => y;
    /// <summary>The maximum x.</summary>
    public readonly float xMax => x + width;
    /// <summary>The maximum y.</summary>
    public readonly float yMax => y + height;
    /// <summary>The minimum corner.</summary>
    public readonly Vector2 min => new(xMin, yMin);
    /// <summary>The maximum corner.</summary>
    public readonly Vector2 max => new(xMax, yMax);

    /// <summary>True when <paramref name="point"/> lies inside, the minimum edges included and the maximum edges not.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>True when the two rectangles share some area.</summary>
    public readonly bool Overlaps(Rect other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Rect left, Rect right) => left.Equals(right);
    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    /// <inheritdoc/>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    /// <inheritdoc/>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}
