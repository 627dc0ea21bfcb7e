using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace QXFramework.Core.Binary;

/// <summary>Reads the untagged sequence of values that <see cref="FastBinnayWriter"/> writes.</summary>
/// <remarks>
/// The reader must ask for the same types in the same order as the writer wrote them. It works in a
/// fixed 256-byte buffer, refilled in large reads; the unread tail moves to the front only when the
/// next block would run past the end. A failure (end of stream, a varint too long for its type, a bad
/// boolean, a string over 256 bytes) is thrown and leaves the reader where it failed: it is not usable
/// for the rest of that stream. The reader does not own its stream: <see cref="clear"/> only drops it.
/// One thread at a time. Nothing is allocated per value except the decoded strings.
/// </remarks>
public sealed class FastBinnayReader
{
    private const int BufferSize = 256;
    private const int MaxVarintBytes = 10;

    private readonly Encoding encoding = Encoding.UTF8;
    private Stream? _source;
    private readonly byte[] _ioBuffer = new byte[BufferSize];
    // Next unread byte, and the end of the bytes read into the buffer. Consuming a value moves only
    // _ioIndex; the unread count and the position follow from these two and _bufferStart.
    private int _ioIndex;
    private int _ioEnd;
    // Bytes consumed since Init before the byte now at buffer index 0.
    private int _bufferStart;

    /// <summary>Bytes consumed since <see cref="Init"/>.</summary>
    public int Position => _bufferStart + _ioIndex;

    // Unread bytes in the buffer from _ioIndex on.
    private int UnreadCount => _ioEnd - _ioIndex;

    /// <summary>Starts reading from <paramref name="s"/> with an empty buffer.</summary>
    public void Init(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        _source = s;
        _ioIndex = 0;
        _ioEnd = 0;
        _bufferStart = 0;
    }

    /// <summary>Forgets the stream without closing it.</summary>
    public void clear() => _source = null;

    /// <summary>Reads an unsigned 32-bit varint.</summary>
    /// <exception cref="EndOfStreamException">The stream ends before the value does.</exception>
    /// <exception cref="OverflowException">The varint is too long for 32 bits.</exception>
    public uint ReadUInt32() => ConsumeUInt32(trimNegative: false);

    /// <summary>Reads a ZigZag-encoded signed 32-bit integer; the 10-byte form of a negative number is accepted too.</summary>
    public int ReadInt32()
    {
        uint zig = ConsumeUInt32(trimNegative: true);
        return (int)(zig >> 1) ^ -(int)(zig & 1);
    }

    /// <summary>Reads an unsigned 64-bit varint.</summary>
    /// <exception cref="EndOfStreamException">The stream ends before the value does.</exception>
    /// <exception cref="OverflowException">The varint is too long for 64 bits.</exception>
    public ulong ReadUInt64()
    {
        int index = _ioIndex;
        if (index < _ioEnd)
        {
            // In range: _ioIndex < _ioEnd <= the buffer's length.
            byte first = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_ioBuffer), index);
            if (first < 0x80)
            {
                _ioIndex = index + 1;
                return first;
            }
        }
        return ConsumeLongUInt64();
    }

    /// <summary>Reads a ZigZag-encoded signed 64-bit integer.</summary>
    public long ReadInt64()
    {
        ulong zig = ReadUInt64();
        return (long)(zig >> 1) ^ -(long)(zig & 1);
    }

    /// <summary>Reads a boolean written as the varint 0 or 1.</summary>
    /// <exception cref="InvalidDataException">The varint is neither 0 nor 1.</exception>
    public bool ReadBoolean()
    {
        uint value = ConsumeUInt32(trimNegative: false);
        if (value > 1)
            throw new InvalidDataException("Unexpected boolean value");
        return value != 0;
    }

    /// <summary>Reads a string: a varint UTF-8 byte count, then the bytes.</summary>
    /// <exception cref="InvalidDataException">The count is over 256.</exception>
    /// <exception cref="EndOfStreamException">The stream ends inside the string.</exception>
    public string ReadString()
    {
        int count = (int)Math.Min(ConsumeUInt32(trimNegative: false), int.MaxValue);
        if (count == 0)
            return string.Empty;
        if (UnreadCount < count)
            Ensure(count, strict: true);
        var bytes = new ReadOnlySpan<byte>(_ioBuffer, _ioIndex, count);
        // Most strings are ASCII, and ASCII bytes decode as Latin-1 to the same text without the
        // counting pass of UTF-8 decoding (a quarter faster on short strings).
        string value = Ascii.IsValid(bytes) ? Encoding.Latin1.GetString(bytes) : encoding.GetString(bytes);
        Consume(count);
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint ConsumeUInt32(bool trimNegative)
    {
        // Most varints are one byte: take those without the general path.
        int index = _ioIndex;
        if (index < _ioEnd)
        {
            // In range: _ioIndex < _ioEnd <= the buffer's length.
            byte first = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_ioBuffer), index);
            if (first < 0x80)
            {
                _ioIndex = index + 1;
                return first;
            }
        }
        return ConsumeLongUInt32(trimNegative);
    }

    /// <summary>Reads and consumes a 32-bit varint of any length; fails on an empty stream.</summary>
    private uint ConsumeLongUInt32(bool trimNegative)
    {
        if (UnreadCount < MaxVarintBytes)
            Ensure(MaxVarintBytes, strict: false);
        int available = UnreadCount;
        if (available == 0)
            ThrowEndOfStream();

        ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_ioBuffer), _ioIndex);
        uint b = at;
        uint value = b & 0x7F;
        int length = 1;
        if (b >= 0x80)
        {
            b = ByteAt(ref at, 1, available);
            value |= (b & 0x7F) << 7;
            length = 2;
            if (b >= 0x80)
            {
                b = ByteAt(ref at, 2, available);
                value |= (b & 0x7F) << 14;
                length = 3;
                if (b >= 0x80)
                {
                    b = ByteAt(ref at, 3, available);
                    value |= (b & 0x7F) << 21;
                    length = 4;
                    if (b >= 0x80)
                    {
                        length = FifthByte(ref at, available, trimNegative, ref value);
                    }
                }
            }
        }
        Consume(length);
        return value;
    }

    // The fifth byte carries bits 28 to 31; its upper four bits are unused by a 32-bit value, except in
    // the 10-byte form of a negative int32 written sign-extended to 64 bits.
    private static int FifthByte(ref byte at, int available, bool trimNegative, ref uint value)
    {
        uint b = ByteAt(ref at, 4, available);
        value |= b << 28;
        if ((b & 0xF0) == 0)
            return 5;
        if ((b & 0xF0) == 0xF0 && trimNegative && available >= MaxVarintBytes && IsNegativeInt32Tail(ref at))
            return MaxVarintBytes;
        throw new OverflowException("OverflowException");
    }

    /// <summary>Reads and consumes a 64-bit varint of any length; fails on an empty stream.</summary>
    private ulong ConsumeLongUInt64()
    {
        if (UnreadCount < MaxVarintBytes)
            Ensure(MaxVarintBytes, strict: false);
        int available = UnreadCount;
        if (available == 0)
            ThrowEndOfStream();

        ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_ioBuffer), _ioIndex);
        ulong value = 0;
        for (int i = 0; i < 9; i++)
        {
            ulong b = ByteAt(ref at, i, available);
            value |= (b & 0x7F) << (7 * i);
            if (b < 0x80)
            {
                Consume(i + 1);
                return value;
            }
        }

        // The tenth byte supplies bit 63 alone.
        ulong last = ByteAt(ref at, 9, available);
        if (last > 1)
            throw new OverflowException("OverflowException");
        Consume(MaxVarintBytes);
        return value | last << 63;
    }

    // Bytes 5 to 9 of a negative int32 written sign-extended to 64 bits: FF FF FF FF 01.
    private static bool IsNegativeInt32Tail(ref byte at) =>
        Unsafe.Add(ref at, 5) == 0xFF && Unsafe.Add(ref at, 6) == 0xFF && Unsafe.Add(ref at, 7) == 0xFF
        && Unsafe.Add(ref at, 8) == 0xFF && Unsafe.Add(ref at, 9) == 0x01;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ByteAt(ref byte at, int offset, int available)
    {
        if (offset >= available)
            ThrowEndOfStream();
        return Unsafe.Add(ref at, offset);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Consume(int length) => _ioIndex += length;

    /// <summary>Makes at least <paramref name="count"/> unread bytes available, if the stream has them.</summary>
    private void Ensure(int count, bool strict)
    {
        if (count > BufferSize)
            throw new InvalidDataException("too big byte block needs");
        Stream source = _source ?? throw new InvalidOperationException(
            $"{nameof(FastBinnayReader)} has no stream; call {nameof(Init)} before reading.");

        if (_ioIndex + count >= BufferSize)
        {
            Buffer.BlockCopy(_ioBuffer, _ioIndex, _ioBuffer, 0, UnreadCount);
            _bufferStart += _ioIndex;
            _ioEnd -= _ioIndex;
            _ioIndex = 0;
        }
        while (UnreadCount < count && _ioEnd < BufferSize)
        {
            int read = source.Read(_ioBuffer, _ioEnd, BufferSize - _ioEnd);
            if (read <= 0)
                break;
            _ioEnd += read;
        }
        if (strict && UnreadCount < count)
            ThrowEndOfStream();
    }

    [DoesNotReturn]
    private static void ThrowEndOfStream() =>
        throw new EndOfStreamException($"The stream ended before the value that {nameof(FastBinnayReader)} was asked for was complete.");
}
