using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Aquarium.Engine;

namespace QXFramework.Utilities;

/// <summary>Typed values as Base64 text of their little-endian bytes, and back.</summary>
/// <remarks>
/// Byte layouts, little-endian, floats in IEEE 754 single precision:
/// <code>
/// bool     1 byte, 1 or 0            float    4 bytes
/// int      4 bytes, two's complement string   its UTF-8 bytes
/// Vector2  x y (8 bytes)             Vector3  x y z (12 bytes)
/// Vector4  x y z w (16 bytes)     Color    r g b a (16 bytes)
/// Rect     x y width height (16 bytes)
/// </code>
/// Each reader gives the kind's default for absent or empty text, decodes the rest from byte 0, and
/// fails with <see cref="FormatException"/> on text that is not Base64 and with
/// <see cref="ArgumentException"/> when the bytes are fewer than the layout needs.
/// </remarks>
public static class DataConverter
{
    /// <summary>Encodes a boolean.</summary>
    public static string GetString(bool value) => Convert.ToBase64String([value ? (byte)1 : (byte)0]);

    /// <summary>Encodes a float.</summary>
    public static string GetString(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Encodes an int.</summary>
    public static string GetString(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Encodes a text as its UTF-8 bytes; an absent text encodes as empty.</summary>
    public static string GetString(string? value) => Convert.ToBase64String(Encoding.UTF8.GetBytes(value ?? string.Empty));

    /// <summary>Encodes a 2-vector.</summary>
    public static string GetString(Vector2 value) => EncodeFloats(stackalloc float[] { value.X, value.Y });

    /// <summary>Encodes a 3-vector.</summary>
    public static string GetString(Vector3 value) => EncodeFloats(stackalloc float[] { value.X, value.Y, value.Z });

    /// <summary>Encodes a 4-vector.</summary>
    public static string GetString(Vector4 value) => EncodeFloats(stackalloc float[] { value.X, value.Y, value.Z, value.W });

    /// <summary>Encodes a colour.</summary>
    public static string GetString(Color value) => EncodeFloats(stackalloc float[] { value.r, value.g, value.b, value.a });

    /// <summary>Encodes a rectangle.</summary>
    public static string GetString(Rect value) => EncodeFloats(stackalloc float[] { value.x, value.y, value.width, value.height });

    /// <summary>Decodes a boolean; false for absent or empty text.</summary>
    public static bool ToBoolean(string? text) => !string.IsNullOrEmpty(text) && Decode(text, 1)[0] != 0;

    /// <summary>Decodes a float; 0 for absent or empty text.</summary>
    public static float ToSingle(string? text) =>
        string.IsNullOrEmpty(text) ? 0f : BinaryPrimitives.ReadSingleLittleEndian(Decode(text, 4));

    /// <summary>Decodes an int; 0 for absent or empty text.</summary>
    public static int ToInt32(string? text) =>
        string.IsNullOrEmpty(text) ? 0 : BinaryPrimitives.ReadInt32LittleEndian(Decode(text, 4));

    /// <summary>Decodes a text; the empty string for absent or empty text.</summary>
    public static string ToString(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : Encoding.UTF8.GetString(Convert.FromBase64String(text));

    /// <summary>Decodes a 2-vector; zero for absent or empty text.</summary>
    public static Vector2 ToVector2(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Vector2.Zero;
        byte[] bytes = Decode(text, 8);
        return new Vector2(FloatAt(bytes, 0), FloatAt(bytes, 1));
    }

    /// <summary>Decodes a 3-vector; zero for absent or empty text.</summary>
    public static Vector3 ToVector3(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Vector3.Zero;
        byte[] bytes = Decode(text, 12);
        return new Vector3(FloatAt(bytes, 0), FloatAt(bytes, 1), FloatAt(bytes, 2));
    }

    /// <summary>Decodes a 4-vector; zero for absent or empty text.</summary>
    public static Vector4 ToVector4(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Vector4.Zero;
        byte[] bytes = Decode(text, 16);
        return new Vector4(FloatAt(bytes, 0), FloatAt(bytes, 1), FloatAt(bytes, 2), FloatAt(bytes, 3));
    }

    /// <summary>Decodes a colour; opaque white for absent or empty text.</summary>
    public static Color ToColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Color.white;
        byte[] bytes = Decode(text, 16);
        return new Color(FloatAt(bytes, 0), FloatAt(bytes, 1), FloatAt(bytes, 2), FloatAt(bytes, 3));
    }

    /// <summary>Decodes a rectangle; the zero rectangle for absent or empty text.</summary>
    public static Rect ToRect(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Rect.zero;
        byte[] bytes = Decode(text, 16);
        return new Rect(FloatAt(bytes, 0), FloatAt(bytes, 1), FloatAt(bytes, 2), FloatAt(bytes, 3));
    }

    private static string EncodeFloats(ReadOnlySpan<float> values)
    {
        Span<byte> bytes = stackalloc byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes[(i * 4)..], values[i]);
        return Convert.ToBase64String(bytes);
    }

    private static float FloatAt(byte[] bytes, int index) => BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(index * 4));

    private static byte[] Decode(string text, int layoutBytes)
    {
        byte[] bytes = Convert.FromBase64String(text);
        if (bytes.Length < layoutBytes)
            throw new ArgumentException(
                $"The text decodes to {bytes.Length} bytes; the value needs {layoutBytes}.", nameof(text));
        return bytes;
    }
}
