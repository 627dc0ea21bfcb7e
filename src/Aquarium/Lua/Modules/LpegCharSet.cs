using System.Numerics;

namespace QXFramework.LuaBridge.Modules;

/// <summary>A set of byte values, 256 bits in four words.</summary>
internal readonly struct LpegCharSet : IEquatable<LpegCharSet>
{
    private readonly ulong _w0, _w1, _w2, _w3;

    private LpegCharSet(ulong w0, ulong w1, ulong w2, ulong w3)
    {
        _w0 = w0;
        _w1 = w1;
        _w2 = w2;
        _w3 = w3;
    }

    /// <summary>Every byte.</summary>
    public static LpegCharSet Full => new(ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue);

    /// <summary>No byte.</summary>
    public static LpegCharSet Empty => default;

    /// <summary>The bytes from <paramref name="first"/> to <paramref name="last"/> inclusive (none when last is below first).</summary>
    public static LpegCharSet Range(int first, int last)
    {
        Span<ulong> words = stackalloc ulong[4];
        for (int b = first; b <= last; b++) words[b >> 6] |= 1UL << (b & 63);
        return new LpegCharSet(words[0], words[1], words[2], words[3]);
    }

    /// <summary>The set holding only <paramref name="b"/>.</summary>
    public static LpegCharSet Single(byte b) => Range(b, b);

    /// <summary>Copies the four words into the first four slots of <paramref name="into"/>, for the matcher's flat table.</summary>
    public void CopyTo(Span<ulong> into)
    {
        into[0] = _w0;
        into[1] = _w1;
        into[2] = _w2;
        into[3] = _w3;
    }

    public bool Contains(int b) => b switch
    {
        < 64 => (_w0 >> b & 1) != 0,
        < 128 => (_w1 >> (b - 64) & 1) != 0,
        < 192 => (_w2 >> (b - 128) & 1) != 0,
        _ => (_w3 >> (b - 192) & 1) != 0,
    };

    /// <summary>How many bytes the set holds.</summary>
    public int Count => BitOperations.PopCount(_w0) + BitOperations.PopCount(_w1) + BitOperations.PopCount(_w2) + BitOperations.PopCount(_w3);

    /// <summary>The only byte of a one-byte set.</summary>
    public byte SingleByte()
    {
        for (int b = 0; b < 256; b++)
        {
            if (Contains(b)) return (byte)b;
        }
        throw new InvalidOperationException("The set is empty.");
    }

    public LpegCharSet Union(LpegCharSet other) => new(_w0 | other._w0, _w1 | other._w1, _w2 | other._w2, _w3 | other._w3);

    public LpegCharSet Except(LpegCharSet other) => new(_w0 & ~other._w0, _w1 & ~other._w1, _w2 & ~other._w2, _w3 & ~other._w3);

    public bool Overlaps(LpegCharSet other) => ((_w0 & other._w0) | (_w1 & other._w1) | (_w2 & other._w2) | (_w3 & other._w3)) != 0;

    public LpegCharSet Complement() => new(~_w0, ~_w1, ~_w2, ~_w3);

    public bool IsFull => (_w0 & _w1 & _w2 & _w3) == ulong.MaxValue;

    public bool Equals(LpegCharSet other) => _w0 == other._w0 && _w1 == other._w1 && _w2 == other._w2 && _w3 == other._w3;

    public override bool Equals(object? obj) => obj is LpegCharSet other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_w0, _w1, _w2, _w3);
}
