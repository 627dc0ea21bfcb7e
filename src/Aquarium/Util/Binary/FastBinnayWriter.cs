using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace QXFramework.Core.Binary;

/// <summary>Writes an untagged sequence of varints, ZigZag integers, booleans and short strings to a stream.</summary>
/// <remarks>
/// The encoding is the varint and ZigZag encoding of the Protocol Buffers wire format without field
/// numbers or wire types, so <see cref="FastBinnayReader"/> must ask for the same types in the same order:
/// <code>
/// uint32 / uint64   7 bits per byte, least significant group first, 0x80 on every byte but the last
/// int32  / int64    ZigZag first: 0, -1, 1, -2 ... become 0, 1, 2, 3 ...
/// bool              the varint 1 or 0
/// string            the varint UTF-8 byte count, then the bytes (at most 256)
/// </code>
/// Values collect in a fixed 256-byte buffer, which is never enlarged; bytes reach the stream only when
/// the buffer runs out of room or on <see cref="Flush"/>, so the caller flushes after the last value.
/// The writer does not own its stream: <see cref="clear"/> only drops it. One thread at a time.
/// Writing allocates nothing.
/// </remarks>
public sealed class FastBinnayWriter
{
    private const int BufferSize = 256;
    private const int MaxVarint32Bytes = 5;
    private const int MaxVarint64Bytes = 10;
    // Up to this many characters a string's UTF-8 form (at most 3 bytes per UTF-16 unit) fits in the
    // buffer behind a one-byte count, so it is encoded straight into place without a counting pass.
    private const int MaxCharsForDirectEncoding = 127 / 3;

    private readonly Encoding _encoding = Encoding.UTF8;
    private Stream? _stream;
    private readonly byte[] _ioBuffer = new byte[BufferSize];
    private int _ioIndex;
    private int _position;

    /// <summary>Bytes written since <see cref="Init"/>, counting those still in the buffer.</summary>
    public int Position => _position;

    /// <summary>Starts writing to <paramref name="s"/>; bytes still buffered for a previous stream are discarded.</summary>
    public void Init(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        _stream = s;
        _ioIndex = 0;
        _position = 0;
    }

    /// <summary>Forgets the stream without flushing or closing it.</summary>
    public void clear() => _stream = null;

    /// <summary>Appends a ZigZag-encoded signed 32-bit integer (1 to 5 bytes).</summary>
    public void Write(int value) => Write((uint)((value << 1) ^ (value >> 31)));

    /// <summary>Appends an unsigned 32-bit varint (1 to 5 bytes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(uint value)
    {
        if (BufferSize - _ioIndex < MaxVarint32Bytes)
            Flush();
        int start = _ioIndex;
        int end = WriteVarintUnchecked(_ioBuffer, start, value);
        _ioIndex = end;
        _position += end - start;
    }

    /// <summary>Appends a ZigZag-encoded signed 64-bit integer (1 to 10 bytes).</summary>
    public void Write(long value) => WriteUInt64((ulong)((value << 1) ^ (value >> 63)));

    /// <summary>Appends a boolean as the varint 1 or 0.</summary>
    public void Write(bool value) => Write(value ? 1u : 0u);

    /// <summary>Appends a string: its UTF-8 byte count as a varint, then the bytes.</summary>
    /// <exception cref="ArgumentNullException">The string is absent.</exception>
    /// <exception cref="ArgumentException">The string takes more than 256 UTF-8 bytes; nothing is written.</exception>
    public void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0)
        {
            Write(0u);
            return;
        }

        if (value.Length <= MaxCharsForDirectEncoding)
        {
            if (BufferSize - _ioIndex < 1 + value.Length * 3)
                Flush();
            int count = _encoding.GetBytes(value, 0, value.Length, _ioBuffer, _ioIndex + 1);
            _ioBuffer[_ioIndex] = (byte)count;
            _ioIndex += 1 + count;
            _position += 1 + count;
            return;
        }

        int byteCount = _encoding.GetByteCount(value);
        if (byteCount > BufferSize)
            throw new ArgumentException(
                $"The string takes {byteCount} UTF-8 bytes; a string of at most {BufferSize} bytes fits the buffer.", nameof(value));
        Write((uint)byteCount);
        if (BufferSize - _ioIndex < byteCount)
            Flush();
        _encoding.GetBytes(value, 0, value.Length, _ioBuffer, _ioIndex);
        _ioIndex += byteCount;
        _position += byteCount;
    }

    /// <summary>Writes the buffered bytes, if any, to the stream and empties the buffer.</summary>
    /// <exception cref="InvalidOperationException">No stream was given with <see cref="Init"/>.</exception>
    public void Flush()
    {
        if (_ioIndex == 0)
            return;
        Stream stream = _stream ?? throw new InvalidOperationException(
            $"{nameof(FastBinnayWriter)} has no stream; call {nameof(Init)} before writing.");
        stream.Write(_ioBuffer, 0, _ioIndex);
        _ioIndex = 0;
    }

    // The unsigned 64-bit form is only the carrier of the signed one.
    private void WriteUInt64(ulong value)
    {
        if (BufferSize - _ioIndex < MaxVarint64Bytes)
            Flush();
        int start = _ioIndex;
        int end = WriteVarintUnchecked(_ioBuffer, start, value);
        _ioIndex = end;
        _position += end - start;
    }

    // Unchecked: the callers have made room for the longest varint of the type before calling.
    private static int WriteVarintUnchecked(byte[] buffer, int index, uint value)
    {
        Debug.Assert(BufferSize - index >= MaxVarint32Bytes, "Room for a whole 32-bit varint was made before writing it.");
        ref byte start = ref MemoryMarshal.GetArrayDataReference(buffer);
        while (value > 0x7F)
        {
            Unsafe.Add(ref start, index++) = (byte)(value | 0x80);
            value >>= 7;
        }
        Unsafe.Add(ref start, index++) = (byte)value;
        return index;
    }

    private static int WriteVarintUnchecked(byte[] buffer, int index, ulong value)
    {
        Debug.Assert(BufferSize - index >= MaxVarint64Bytes, "Room for a whole 64-bit varint was made before writing it.");
        ref byte start = ref MemoryMarshal.GetArrayDataReference(buffer);
        while (value > 0x7F)
        {
            Unsafe.Add(ref start, index++) = (byte)(value | 0x80);
            value >>= 7;
        }
        Unsafe.Add(ref start, index++) = (byte)value;
        return index;
    }
}
