using System.Globalization;

namespace Aquarium.Engine;

/// <summary>A 128-bit hash, written as 32 hexadecimal digits; the bundle cache keys bundle versions by it.</summary>
/// <remarks>
/// The text form is the 16 bytes in order, two lower-case digits each. Parsing accepts either case;
/// text that is not 32 hexadecimal digits parses to the invalid all-zero hash, as a cache key that
/// matches nothing.
/// </remarks>
public readonly struct Hash128 : IEquatable<Hash128>
{
    private readonly ulong _high;
    private readonly ulong _low;

    /// <summary>Creates a hash from its first eight bytes (high) and its last eight bytes (low), both big-endian.</summary>
    public Hash128(ulong high, ulong low)
    {
        _high = high;
        _low = low;
    }

    /// <summary>Whether the hash is not all zero.</summary>
    public bool isValid => _high != 0 || _low != 0;

    /// <summary>Makes a hash from 16 bytes.</summary>
    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16)
            throw new ArgumentException($"A {nameof(Hash128)} takes 16 bytes, not {bytes.Length}.", nameof(bytes));
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]));
    }

    /// <summary>Reads the 32-digit text form; anything else gives the invalid all-zero hash.</summary>
    public static Hash128 Parse(string? text)
    {
        if (text == null || text.Length != 32
            || !ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong high)
            || !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong low))
            return default;
        return new Hash128(high, low);
    }

    /// <summary>The 32-digit lower-case text form.</summary>
    public override string ToString() => _high.ToString("x16", CultureInfo.InvariantCulture) + _low.ToString("x16", CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    public bool Equals(Hash128 other) => _high == other._high && _low == other._low;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(_high, _low);

    /// <summary>Whether two hashes are the same.</summary>
    public static bool operator ==(Hash128 left, Hash128 right) => left.Equals(right);

    /// <summary>Whether two hashes differ.</summary>
    public static bool operator !=(Hash128 left, Hash128 right) => !left.Equals(right);
}
