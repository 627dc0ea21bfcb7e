/*
 * Checks DataConverter, which turns simple values into Base64 text of their raw bytes and back.
 * GetString is overloaded by value type, while each reader has a name of its own, so the caller
 * must know which kind a text holds. The tests pin the byte layout, the round trips, the defaults
 * for absent text and the errors for malformed text.
 */
using System.Numerics;
using Aquarium.Engine;
using QXFramework.Utilities;

namespace Aquarium.Tests.Util;

public class DataConverterTests
{
    /// <summary>
    /// AQ== is the single byte 01 and AA== the byte 00.
    /// </summary>
    [Theory]
    [InlineData(true, "AQ==")]
    [InlineData(false, "AA==")]
    public void Boolean_RoundTrip_OneByte(bool value, string text)
    {
        Assert.Equal(text, DataConverter.GetString(value));
        Assert.Equal(value, DataConverter.ToBoolean(text));
    }

    /// <summary>
    /// The lowest byte comes first: 1 is 01 00 00 00 and int.MinValue is 00 00 00 80.
    /// </summary>
    [Theory]
    [InlineData(-1, "/////w==")]
    [InlineData(1, "AQAAAA==")]
    [InlineData(int.MinValue, "AAAAgA==")]
    public void Int32_RoundTrip_FourLittleEndianBytes(int value, string text)
    {
        Assert.Equal(text, DataConverter.GetString(value));
        Assert.Equal(value, DataConverter.ToInt32(text));
    }

    [Fact]
    public void Single_RoundTrip_IeeeLittleEndian()
    {
        // 1.0f is 0x3F800000.
        Assert.Equal(Convert.ToBase64String([0x00, 0x00, 0x80, 0x3F]), DataConverter.GetString(1f));
        Assert.Equal(-2.5f, DataConverter.ToSingle(DataConverter.GetString(-2.5f)));
        Assert.True(float.IsNaN(DataConverter.ToSingle(DataConverter.GetString(float.NaN))));
    }

    [Theory]
    [InlineData("koi 魚")]
    [InlineData("")]
    public void String_RoundTrip_Utf8(string value)
    {
        Assert.Equal(value, DataConverter.ToString(DataConverter.GetString(value)));
    }

    [Fact]
    public void Vectors_RoundTrip_FloatsInOrder()
    {
        // Exact equality is fair even for float.MaxValue, since the bits are stored as they are
        // and no decimal text comes between.
        var v4 = new Vector4(1.5f, -2f, 3.25f, float.MaxValue);

        Assert.Equal(new Vector2(1.5f, -2f), DataConverter.ToVector2(DataConverter.GetString(new Vector2(1.5f, -2f))));
        Assert.Equal(new Vector3(1.5f, -2f, 3.25f), DataConverter.ToVector3(DataConverter.GetString(new Vector3(1.5f, -2f, 3.25f))));
        Assert.Equal(v4, DataConverter.ToVector4(DataConverter.GetString(v4)));
        // x first, then y, each little-endian: 1.0f = 00 00 80 3F, 2.0f = 00 00 00 40.
        Assert.Equal(Convert.ToBase64String([0, 0, 0x80, 0x3F, 0, 0, 0, 0x40]), DataConverter.GetString(new Vector2(1f, 2f)));
        // A longer layout reads from byte 0: the first two floats of a 4-vector are a 2-vector.
        Assert.Equal(new Vector2(1.5f, -2f), DataConverter.ToVector2(DataConverter.GetString(v4)));
    }

    [Fact]
    public void ColorAndRect_RoundTrip_FourFloatsInFieldOrder()
    {
        var color = new Color(0.25f, 0.5f, 0.75f, 0.125f);
        var rect = new Rect(1f, 2f, 30f, 40f);

        Assert.Equal(color, DataConverter.ToColor(DataConverter.GetString(color)));
        Assert.Equal(rect, DataConverter.ToRect(DataConverter.GetString(rect)));
        // Same layout as the 4-vector of the same numbers: r g b a, x y width height.
        Assert.Equal(DataConverter.GetString(new Vector4(0.25f, 0.5f, 0.75f, 0.125f)), DataConverter.GetString(color));
        // Nothing in the text marks its type: a rect and a vector of the same numbers encode
        // identically.
        Assert.Equal(DataConverter.GetString(new Vector4(1f, 2f, 30f, 40f)), DataConverter.GetString(rect));
    }

    /// <summary>
    /// Null and empty text mean "no value" and do not throw. Most kinds fall back to zero, false or
    /// empty, but a colour becomes opaque white.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Readers_AbsentOrEmptyText_GiveTheKindsDefault(string? text)
    {
        Assert.False(DataConverter.ToBoolean(text));
        Assert.Equal(0f, DataConverter.ToSingle(text));
        Assert.Equal(0, DataConverter.ToInt32(text));
        Assert.Equal("", DataConverter.ToString(text));
        Assert.Equal(Vector2.Zero, DataConverter.ToVector2(text));
        Assert.Equal(Vector3.Zero, DataConverter.ToVector3(text));
        Assert.Equal(Vector4.Zero, DataConverter.ToVector4(text));
        Assert.Equal(new Color(1f, 1f, 1f, 1f), DataConverter.ToColor(text));
        Assert.Equal(new Rect(0f, 0f, 0f, 0f), DataConverter.ToRect(text));
        // On the writing side null is encoded like the empty string, so the difference between
        // them is lost in a round trip.
        Assert.Equal(DataConverter.GetString(""), DataConverter.GetString((string?)null));
    }

    [Fact]
    public void Readers_TooFewBytesOrNotBase64_FailWithArgumentOrFormatError()
    {
        string twoBytes = Convert.ToBase64String([1, 2]);

        Assert.Throws<ArgumentException>(() => DataConverter.ToInt32(twoBytes));
        // A 2-vector holds 8 bytes and a 3-vector needs 12. Longer data is accepted, shorter data
        // is not padded.
        Assert.Throws<ArgumentException>(() => DataConverter.ToVector3(DataConverter.GetString(Vector2.One)));
        // Percent signs are outside the Base64 alphabet, so decoding fails before any length
        // matters.
        Assert.Throws<FormatException>(() => DataConverter.ToInt32("%%%"));
        Assert.Throws<FormatException>(() => DataConverter.ToString("%%%"));
    }
}
