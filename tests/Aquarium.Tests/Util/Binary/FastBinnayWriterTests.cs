/*
 * Pins the bytes FastBinnayWriter produces, both to hand-written arrays and to what
 * Google.Protobuf writes for the same value. Written and Protobuf each run one write on a fresh
 * in-memory stream and return the bytes, so a test can compare the two directly. The remaining
 * tests drive a writer by hand to show its contract: Init first, then writes that collect in a
 * buffer, then Flush to hand them to the stream. A final long MixedValue sequence goes through
 * both codecs side by side.
 */
using Google.Protobuf;
using QXFramework.Core.Binary;

namespace Aquarium.Tests.Util.Binary;

public class FastBinnayWriterTests
{
    /// <summary>
    /// A varint holds seven bits per byte, lowest first, with the high bit set while more follow:
    /// 300 = 2 * 128 + 44 gives AC 02. The rows 127, 128 and 16384 sit where the length grows.
    /// </summary>
    [Theory]
    [InlineData(0u, new byte[] { 0x00 })]
    [InlineData(1u, new byte[] { 0x01 })]
    [InlineData(127u, new byte[] { 0x7F })]
    [InlineData(128u, new byte[] { 0x80, 0x01 })]
    [InlineData(300u, new byte[] { 0xAC, 0x02 })]
    [InlineData(16384u, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(uint.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void WriteUInt32_Value_IsProtobufVarint(uint value, byte[] expected)
    {
        Assert.Equal(expected, Written(w => w.Write(value)));
        Assert.Equal(expected, Protobuf(o => o.WriteUInt32(value)));
    }

    /// <summary>
    /// ZigZag maps n to 2n, or to -2n - 1 when negative, so small magnitudes stay short: -64
    /// becomes 127 in one byte, 64 becomes 128 in two.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(-1, new byte[] { 0x01 })]
    [InlineData(1, new byte[] { 0x02 })]
    [InlineData(-2, new byte[] { 0x03 })]
    [InlineData(-64, new byte[] { 0x7F })]
    [InlineData(64, new byte[] { 0x80, 0x01 })]
    [InlineData(int.MaxValue, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(int.MinValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void WriteInt32_Value_IsProtobufZigZag(int value, byte[] expected)
    {
        Assert.Equal(expected, Written(w => w.Write(value)));
        // The counterpart is WriteSInt32; protobuf's WriteInt32 does not use ZigZag and spends ten
        // bytes on a negative number.
        Assert.Equal(expected, Protobuf(o => o.WriteSInt32(value)));
    }

    /// <summary>
    /// -2147483649 is one below int.MinValue and maps to 4294967297, or 2^32 + 1: hence 81 for the
    /// lowest bit and 10 for bit 32.
    /// </summary>
    [Theory]
    [InlineData(0L, new byte[] { 0x00 })]
    [InlineData(-1L, new byte[] { 0x01 })]
    [InlineData(1L, new byte[] { 0x02 })]
    [InlineData(-2147483649L, new byte[] { 0x81, 0x80, 0x80, 0x80, 0x10 })]
    [InlineData(long.MaxValue, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    // ZigZag maps the minimum onto the uint64 maximum, the longest varint there is.
    [InlineData(long.MinValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    public void WriteInt64_Value_IsProtobufZigZag(long value, byte[] expected)
    {
        Assert.Equal(expected, Written(w => w.Write(value)));
        Assert.Equal(expected, Protobuf(o => o.WriteSInt64(value)));
    }

    [Theory]
    [InlineData(true, new byte[] { 0x01 })]
    [InlineData(false, new byte[] { 0x00 })]
    public void WriteBool_Value_IsVarintOneOrZero(bool value, byte[] expected)
    {
        Assert.Equal(expected, Written(w => w.Write(value)));
        Assert.Equal(expected, Protobuf(o => o.WriteBool(value)));
    }

    /// <summary>
    /// Lengths count UTF-8 bytes, not characters: 42 three-byte characters are 126 bytes and fit a
    /// one-byte length, 85 make 255, and 128 two-byte characters reach the limit of 256 exactly.
    /// </summary>
    public static TheoryData<string> Strings() => new()
    {
        "",
        "abc",
        "é",
        "日本語",
        "🐟 fish",
        new string('a', 42),
        new string('a', 43),
        new string('魚', 42),
        new string('魚', 85),
        new string('a', 255),
        new string('a', 256),
        new string('é', 128),
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void WriteString_Text_IsProtobufLengthAndUtf8(string value)
    {
        Assert.Equal(Protobuf(o => o.WriteString(value)), Written(w => w.Write(value)));
    }

    [Fact]
    public void WriteString_ThreeUtf8Bytes_IsCountThenBytes()
    {
        Assert.Equal(new byte[] { 0x03, 0xE6, 0x97, 0xA5 }, Written(w => w.Write("日")));
        Assert.Equal(new byte[] { 0x00 }, Written(w => w.Write("")));
    }

    [Fact]
    public void WriteString_Over256Utf8Bytes_ThrowsAndWritesNothing()
    {
        var stream = new MemoryStream();
        var writer = new FastBinnayWriter();
        writer.Init(stream);
        writer.Write(7u);

        Assert.Throws<ArgumentException>(() => writer.Write(new string('a', 257)));
        // Only 129 characters, but 258 bytes in UTF-8, so the limit is on encoded size.
        Assert.Throws<ArgumentException>(() => writer.Write(new string('é', 129)));
        Assert.Throws<ArgumentNullException>(() => writer.Write((string)null!));
        writer.Write(8u);
        writer.Flush();

        // Just the 7 and the 8 count: a refused string leaves behind neither a length prefix nor a
        // moved position, and the writer stays usable.
        Assert.Equal(2, writer.Position);
        Assert.Equal(new byte[] { 7, 8 }, stream.ToArray());
    }

    [Fact]
    public void Write_WithoutFinalFlush_NothingReachesTheStream()
    {
        var stream = new MemoryStream();
        var writer = new FastBinnayWriter();
        writer.Init(stream);

        writer.Write(300u);
        writer.Write("abc");

        Assert.Equal(0, stream.Length);
        // Position includes buffered bytes: two for 300, one for the length and three for the
        // letters.
        Assert.Equal(6, writer.Position);
        writer.Flush();
        Assert.Equal(new byte[] { 0xAC, 0x02, 0x03, (byte)'a', (byte)'b', (byte)'c' }, stream.ToArray());
    }

    [Fact]
    public void Init_WithBytesStillBuffered_DiscardsThemAndStartsCountingAgain()
    {
        var first = new MemoryStream();
        var second = new MemoryStream();
        var writer = new FastBinnayWriter();
        writer.Init(first);
        writer.Write(1u);

        // Init does not flush. The byte meant for the first stream is lost, so a caller who needs
        // it must call Flush before switching streams.
        writer.Init(second);
        writer.Write(2u);
        writer.Flush();

        Assert.Equal(0, first.Length);
        Assert.Equal(new byte[] { 2 }, second.ToArray());
        Assert.Equal(1, writer.Position);
    }

    [Fact]
    public void Flush_AfterClear_FailsSayingToInit()
    {
        var writer = new FastBinnayWriter();
        writer.Init(new MemoryStream());
        writer.Write(1u);
        writer.clear();

        // The pending byte cannot be delivered after clear, and Flush reports that instead of
        // silently doing nothing.
        var error = Assert.Throws<InvalidOperationException>(writer.Flush);
        Assert.Contains(nameof(FastBinnayWriter.Init), error.Message);
    }

    [Fact]
    public void Write_ManyMixedValues_BytesEqualProtobufAcrossBufferRefills()
    {
        var expected = new MemoryStream();
        var output = new CodedOutputStream(expected, leaveOpen: true);
        var actual = new MemoryStream();
        var writer = new FastBinnayWriter();
        writer.Init(actual);

        foreach (MixedValue value in MixedValue.Sequence(seed: 11, count: 5000))
        {
            value.WriteTo(writer);
            value.WriteTo(output);
        }
        // Both codecs buffer, so both need a flush before the streams can be compared.
        writer.Flush();
        output.Flush();

        Assert.Equal(expected.ToArray(), actual.ToArray());
        Assert.Equal(actual.Length, writer.Position);
    }

    /// <summary>
    /// Without the Flush the array would come back empty for small writes.
    /// </summary>
    private static byte[] Written(Action<FastBinnayWriter> write)
    {
        var stream = new MemoryStream();
        var writer = new FastBinnayWriter();
        writer.Init(stream);
        write(writer);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Gives the reference bytes; leaveOpen keeps the stream's ownership here.
    /// </summary>
    private static byte[] Protobuf(Action<CodedOutputStream> write)
    {
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream, leaveOpen: true);
        write(output);
        output.Flush();
        return stream.ToArray();
    }
}
