using Google.Protobuf;
using QXFramework.Core.Binary;

namespace Aquarium.Tests.Util.Binary;

/// <summary>One value of a random mixed sequence, written and read by both codecs.</summary>
internal readonly record struct MixedValue(MixedValue.Kind Type, ulong Bits, string? Text)
{
    public enum Kind { UInt32, Int32, Int64, Bool, String }

    private static readonly string[] Texts = ["", "a", "koi", "goldfish", "日本語", "🐟🐠", new string('x', 100), new string('魚', 85)];

    /// <summary>A reproducible sequence of values of every kind and length, edge values included.</summary>
    public static IEnumerable<MixedValue> Sequence(int seed, int count)
    {
        var random = new System.Random(seed);
        for (int i = 0; i < count; i++)
        {
            var type = (Kind)random.Next(5);
            // Random widths so every varint length turns up, not just the long ones.
            ulong bits = (ulong)random.NextInt64() >> random.Next(64);
            if (random.Next(20) == 0)
                bits = random.Next(2) == 0 ? ulong.MaxValue : 1UL << 63;
            yield return new MixedValue(type, bits, type == Kind.String ? Texts[random.Next(Texts.Length)] : null);
        }
    }

    public void WriteTo(FastBinnayWriter writer)
    {
        switch (Type)
        {
            case Kind.UInt32: writer.Write((uint)Bits); break;
            case Kind.Int32: writer.Write((int)Bits); break;
            case Kind.Int64: writer.Write((long)Bits); break;
            case Kind.Bool: writer.Write((Bits & 1) != 0); break;
            default: writer.Write(Text!); break;
        }
    }

    public void WriteTo(CodedOutputStream output)
    {
        switch (Type)
        {
            case Kind.UInt32: output.WriteUInt32((uint)Bits); break;
            case Kind.Int32: output.WriteSInt32((int)Bits); break;
            case Kind.Int64: output.WriteSInt64((long)Bits); break;
            case Kind.Bool: output.WriteBool((Bits & 1) != 0); break;
            default: output.WriteString(Text!); break;
        }
    }

    /// <summary>Reads this value's kind and checks it comes back equal.</summary>
    public void AssertReadBack(FastBinnayReader reader)
    {
        switch (Type)
        {
            case Kind.UInt32: Assert.Equal((uint)Bits, reader.ReadUInt32()); break;
            case Kind.Int32: Assert.Equal((int)Bits, reader.ReadInt32()); break;
            case Kind.Int64: Assert.Equal((long)Bits, reader.ReadInt64()); break;
            case Kind.Bool: Assert.Equal((Bits & 1) != 0, reader.ReadBoolean()); break;
            default: Assert.Equal(Text, reader.ReadString()); break;
        }
    }
}
