using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using QXFramework.Core.Binary;

namespace Aquarium.Benchmarks.Codec;

/// <summary>Our compact binary writer and reader against protobuf's coded streams on the same values and bytes.</summary>
/// <remarks>
/// One operation writes or reads a batch of <see cref="ValueCount"/> values, in rounds of uint32,
/// ZigZag int32, ZigZag int64, bool and a short string, through a reused memory stream. Both codecs
/// produce the same bytes, so both readers read one shared encoding. Our writer and reader are reused
/// across operations (that is what <c>Init</c> is for); protobuf's streams cannot be re-pointed, so each
/// operation makes new ones, which costs them one object and buffer per batch, not per value.
/// </remarks>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CodecBenchmarks
{
    /// <summary>Values per operation.</summary>
    public const int ValueCount = 1000;
    private const int Rounds = ValueCount / 5;

    private static readonly string[] Texts = ["koi", "goldfish", "angelfish", "clownfish 12", "魚", "tank-3", "", "neon tetra"];

    private readonly uint[] _unsigned = new uint[Rounds];
    private readonly int[] _signed = new int[Rounds];
    private readonly long[] _signedLong = new long[Rounds];
    private readonly bool[] _flags = new bool[Rounds];
    private readonly string[] _texts = new string[Rounds];

    private readonly MemoryStream _output = new();
    private MemoryStream _input = new();
    private readonly FastBinnayWriter _writer = new();
    private readonly FastBinnayReader _reader = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        for (int i = 0; i < Rounds; i++)
        {
            // Random bit widths, so short and long varints both turn up as in real data.
            _unsigned[i] = (uint)random.NextInt64(0, 1L << 32) >> random.Next(32);
            _signed[i] = random.Next(int.MinValue, int.MaxValue) >> random.Next(32);
            _signedLong[i] = random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(64);
            _flags[i] = random.Next(2) == 0;
            _texts[i] = Texts[random.Next(Texts.Length)];
        }

        var encoded = new MemoryStream();
        var output = new CodedOutputStream(encoded, leaveOpen: true);
        for (int i = 0; i < Rounds; i++)
        {
            output.WriteUInt32(_unsigned[i]);
            output.WriteSInt32(_signed[i]);
            output.WriteSInt64(_signedLong[i]);
            output.WriteBool(_flags[i]);
            output.WriteString(_texts[i]);
        }
        output.Flush();
        _input = new MemoryStream(encoded.ToArray(), writable: false);
    }

    [BenchmarkCategory("write"), Benchmark(Description = "FastBinnayWriter")]
    public long WriteOurs()
    {
        _output.Position = 0;
        FastBinnayWriter writer = _writer;
        writer.Init(_output);
        for (int i = 0; i < Rounds; i++)
        {
            writer.Write(_unsigned[i]);
            writer.Write(_signed[i]);
            writer.Write(_signedLong[i]);
            writer.Write(_flags[i]);
            writer.Write(_texts[i]);
        }
        writer.Flush();
        return _output.Position;
    }

    [BenchmarkCategory("write"), Benchmark(Baseline = true, Description = "CodedOutputStream")]
    public long WriteProtobuf()
    {
        _output.Position = 0;
        var output = new CodedOutputStream(_output, leaveOpen: true);
        for (int i = 0; i < Rounds; i++)
        {
            output.WriteUInt32(_unsigned[i]);
            output.WriteSInt32(_signed[i]);
            output.WriteSInt64(_signedLong[i]);
            output.WriteBool(_flags[i]);
            output.WriteString(_texts[i]);
        }
        output.Flush();
        return _output.Position;
    }

    [BenchmarkCategory("read"), Benchmark(Description = "FastBinnayReader")]
    public long ReadOurs()
    {
        _input.Position = 0;
        FastBinnayReader reader = _reader;
        reader.Init(_input);
        long sum = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += reader.ReadUInt32();
            sum += reader.ReadInt32();
            sum += reader.ReadInt64();
            sum += reader.ReadBoolean() ? 1 : 0;
            sum += reader.ReadString().Length;
        }
        return sum;
    }

    [BenchmarkCategory("read"), Benchmark(Baseline = true, Description = "CodedInputStream")]
    public long ReadProtobuf()
    {
        _input.Position = 0;
        var input = new CodedInputStream(_input, leaveOpen: true);
        long sum = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += input.ReadUInt32();
            sum += input.ReadSInt32();
            sum += input.ReadSInt64();
            sum += input.ReadBool() ? 1 : 0;
            sum += input.ReadString().Length;
        }
        return sum;
    }
}
