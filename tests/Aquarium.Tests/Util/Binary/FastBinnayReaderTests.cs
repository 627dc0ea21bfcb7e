/*
 * Checks FastBinnayReader against bytes from three sources: Google.Protobuf's CodedOutputStream,
 * hand-written arrays and the project's own FastBinnayWriter. Most tests wrap an array with Over,
 * read one value and compare the value, the Position or the exact exception. The long tests write
 * a seeded MixedValue sequence and then walk the same list again, so values must be read in the
 * order and with the kinds they were written. Other tests cover the reader's life cycle: Init
 * before reading, Init again for a new stream, and clear, after which reads fail.
 */
using Google.Protobuf;
using QXFramework.Core.Binary;

namespace Aquarium.Tests.Util.Binary;

public class FastBinnayReaderTests
{
    /// <summary>
    /// Nine bytes of seven set bits and a last single bit make 64 ones, the form in which a plain
    /// protobuf int32 writes -1.
    /// </summary>
    private static readonly byte[] TenByteNegative = [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01];

    /// <summary>
    /// A chunk of 1 splits every multi-byte value across reads, 7 splits at shifting places, and
    /// int.MaxValue leaves the requested count as it is.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(7)]
    [InlineData(1)]
    public void ReadAll_ProtobufBytesInChunksOfAnySize_GiveBackEveryValue(int chunkSize)
    {
        List<MixedValue> values = MixedValue.Sequence(seed: 5, count: 3000).ToList();
        var bytes = new MemoryStream();
        var output = new CodedOutputStream(bytes, leaveOpen: true);
        foreach (MixedValue value in values)
            value.WriteTo(output);
        output.Flush();

        var reader = new FastBinnayReader();
        reader.Init(new ChunkedStream(bytes.ToArray(), chunkSize));
        foreach (MixedValue value in values)
            value.AssertReadBack(reader);

        // Position counts consumed bytes and not bytes fetched ahead, so it meets the stream
        // length only once the last value is read.
        Assert.Equal(bytes.Length, reader.Position);
        Assert.Throws<EndOfStreamException>(() => reader.ReadUInt32());
    }

    [Fact]
    public void ReadInt32_TenByteFormOfANegativeNumber_IsTheZagOfTheUInt32Maximum()
    {
        // The low 32 bits are all ones, and undoing ZigZag gives 0x7FFFFFFF ^ 0xFFFFFFFF =
        // int.MinValue, not -1. The extra 0x02 is the ZigZag form of 1 and shows that exactly ten
        // bytes were consumed.
        FastBinnayReader reader = Over([.. TenByteNegative, 0x02]);

        Assert.Equal(int.MinValue, reader.ReadInt32());
        Assert.Equal(10, reader.Position);
        Assert.Equal(1, reader.ReadInt32());
    }

    /// <summary>
    /// The same ten bytes that ReadInt32 accepts are refused here, so the signed and unsigned reads
    /// differ in more than the ZigZag step.
    /// </summary>
    [Fact]
    public void ReadUInt32_TenByteForm_FailsWithOverflow()
    {
        var error = Assert.Throws<OverflowException>(() => Over(TenByteNegative).ReadUInt32());
        Assert.Equal("OverflowException", error.Message);
    }

    [Theory]
    // Fifth byte with bits above bit 31.
    [InlineData(false, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x10 })]
    // Upper bits all set, but the tail is not FF FF FF FF 01.
    [InlineData(true, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x03 })]
    [InlineData(true, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F })]
    public void ReadInt32_VarintTooLongFor32Bits_FailsWithOverflow(bool signed, byte[] bytes)
    {
        FastBinnayReader reader = Over(bytes);
        // The cast to long gives both branches a common type, since int and uint do not convert
        // implicitly to each other.
        var error = Assert.Throws<OverflowException>(() => _ = signed ? reader.ReadInt32() : (long)reader.ReadUInt32());
        Assert.Equal("OverflowException", error.Message);
    }

    /// <summary>
    /// Each byte adds seven bits, lowest first: AC 02 is 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300. In
    /// the second row only the tenth byte carries a bit, bit 63.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, ulong.MaxValue)]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, 1UL << 63)]
    [InlineData(new byte[] { 0xAC, 0x02 }, 300UL)]
    public void ReadUInt64_ValidVarint_GivesTheValue(byte[] bytes, ulong expected)
    {
        Assert.Equal(expected, Over(bytes).ReadUInt64());
    }

    [Fact]
    public void ReadUInt64_TenthByteAboveOne_FailsWithOverflow()
    {
        // Nine bytes carry 63 bits, which leaves the tenth room for bit 63 alone; 0x02 there would
        // be bit 64.
        byte[] bytes = [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x02];
        Assert.Equal("OverflowException", Assert.Throws<OverflowException>(() => Over(bytes).ReadUInt64()).Message);
    }

    /// <summary>
    /// A boolean is not read as "nonzero is true": 2 is an error.
    /// </summary>
    [Fact]
    public void ReadBoolean_Two_FailsWithUnexpectedBooleanValue()
    {
        var error = Assert.Throws<InvalidDataException>(() => Over([0x02]).ReadBoolean());
        Assert.Equal("Unexpected boolean value", error.Message);
    }

    [Theory]
    [InlineData(255)]
    [InlineData(256)]
    public void ReadString_UpTo256Bytes_Works(int length)
    {
        string text = new('q', length);
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream, leaveOpen: true);
        // The leading number moves the strings off the start of the data, and the second string
        // shows that the first left the position right. Both lengths need a two-byte prefix, for
        // example 256 as 80 02.
        output.WriteUInt32(9);
        output.WriteString(text);
        output.WriteString(text);
        output.Flush();

        FastBinnayReader reader = Over(stream.ToArray());

        Assert.Equal(9u, reader.ReadUInt32());
        Assert.Equal(text, reader.ReadString());
        Assert.Equal(text, reader.ReadString());
    }

    [Fact]
    public void ReadString_257Bytes_FailsWithTooBigByteBlock()
    {
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream, leaveOpen: true);
        // Protobuf writes this one because the project's writer refuses text over 256 bytes. All
        // 257 bytes are present, so the failure comes from the limit and not from a short stream.
        output.WriteString(new string('q', 257));
        output.Flush();

        var error = Assert.Throws<InvalidDataException>(() => Over(stream.ToArray()).ReadString());
        Assert.Equal("too big byte block needs", error.Message);
    }

    /// <summary>
    /// Three ways to run out: no bytes at all, a varint whose last byte still has its continuation
    /// bit set, and a string that promises three bytes but has two.
    /// </summary>
    public static TheoryData<byte[], string> Truncated() => new()
    {
        { [], "uint32" }, { [], "int64" }, { [], "bool" }, { [], "string" },
        { [0x80], "uint32" }, { [0xFF, 0xFF, 0xFF, 0xFF], "int32" }, { [0x80, 0x80], "int64" },
        { [0x03, (byte)'a', (byte)'b'], "string" },
    };

    [Theory]
    [MemberData(nameof(Truncated))]
    public void Read_StreamEndsBeforeTheValue_FailsWithEndOfStream(byte[] bytes, string kind)
    {
        FastBinnayReader reader = Over(bytes);
        // The last arm serves "string", but a misspelled kind would land there too.
        Action read = kind switch
        {
            "uint32" => () => reader.ReadUInt32(),
            "int32" => () => reader.ReadInt32(),
            "int64" => () => reader.ReadInt64(),
            "bool" => () => reader.ReadBoolean(),
            _ => () => reader.ReadString(),
        };
        Assert.Throws<EndOfStreamException>(read);
    }

    [Fact]
    public void Init_SecondStream_StartsFresh()
    {
        var reader = new FastBinnayReader();
        reader.Init(new MemoryStream([0x01, 0x02, 0x03]));
        Assert.Equal(1u, reader.ReadUInt32());

        // Bytes 02 03 of the first stream are still unread here; a reader that kept them would
        // return 2 instead of 300.
        reader.Init(new MemoryStream([0xAC, 0x02]));

        Assert.Equal(300u, reader.ReadUInt32());
        Assert.Equal(2, reader.Position);
    }

    [Fact]
    public void Read_AfterClear_FailsSayingToInit()
    {
        var reader = new FastBinnayReader();
        reader.Init(new MemoryStream([0x01]));
        reader.clear();

        var error = Assert.Throws<InvalidOperationException>(() => reader.ReadUInt32());
        Assert.Contains(nameof(FastBinnayReader.Init), error.Message);
    }

    [Fact]
    public void Read_OwnWritersBytes_RoundTrip()
    {
        // A mistake made alike in writer and reader would pass this round trip; the comparisons
        // with protobuf are what pin the format itself.
        List<MixedValue> values = MixedValue.Sequence(seed: 23, count: 2000).ToList();
        var stream = new MemoryStream();
        var writer = new FastBinnayWriter();
        writer.Init(stream);
        foreach (MixedValue value in values)
            value.WriteTo(writer);
        writer.Flush();

        // Writing left the position at the end, where the reader would find nothing.
        stream.Position = 0;
        var reader = new FastBinnayReader();
        reader.Init(stream);
        foreach (MixedValue value in values)
            value.AssertReadBack(reader);
    }

    private static FastBinnayReader Over(byte[] bytes)
    {
        var reader = new FastBinnayReader();
        reader.Init(new MemoryStream(bytes));
        return reader;
    }

    /// <summary>A stream that hands out at most a few bytes per read, as sockets and pipes do.</summary>
    private sealed class ChunkedStream(byte[] bytes, int chunkSize) : MemoryStream(bytes)
    {
        /// <summary>
        /// A short read does not mean the end of the stream, so the reader has to ask again until a
        /// value is complete.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, chunkSize));
    }
}
