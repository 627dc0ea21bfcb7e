using System.Globalization;
using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A colour as four floats r, g, b, a, each normally 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red.</summary>
    public float r;
    /// <summary>Green.</summary>
    public float g;
    /// <summary>Blue.</summary>
    public float b;
    /// <summary>Alpha (opacity).</summary>
    public float a;

    /// <summary>A colour from its four parts.</summary>
    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b) : this(r, g, b, 1f)
    {
    }

    /// <summary>Solid white.</summary>
    public static Color white => new(1f, 1f, 1f, 1f);
    /// <summary>Solid black.</summary>
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>Solid red.</summary>
    public static Color red => new(1f, 0f, 0f, 1f);
    /// <summary>Solid green.</summary>
    public static Color green => new(0f, 1f, 0f, 1f);
    /// <summary>Solid blue.</summary>
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>Solid yellow.</summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>Solid cyan.</summary>
    public static Color cyan => new(0f, 1f, 1f, 1f);
    /// <summary>Solid magenta.</summary>
    public static Color magenta => new(1f, 0f, 1f, 1f);
    /// <summary>Solid middle grey.</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Solid middle grey.</summary>
    public static Color grey => gray;
    /// <summary>Fully transparent black.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Blends from <paramref name="from"/> to <paramref name="to"/>, <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = MathEx.Clamp01(t);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        color = default;
        string hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value)) return false;
        if (hex.Length == 6) value = (value << 8) | 0xFF;
        color = new Color((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>The colour as a vector (r, g, b, a).</summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>The colour from a vector (x, y, z, w) = (r, g, b, a).</summary>
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Part-wise sum.</summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>Part-wise difference.</summary>
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    /// <summary>Part-wise product.</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>Every part scaled.</summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    /// <summary>Every part scaled.</summary>
    public static Color operator *(float s, Color x) => x * s;
    /// <summary>Every part divided.</summary>
    public static Color operator /(Color x, float s) => new(x.r / s, x.g / s, x.b / s, x.a / s);
    /// <summary>Exact part-wise equality.</summary>
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    /// <summary>Exact part-wise inequality.</summary>
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <inheritdoc/>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    /// <inheritdoc/>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}
