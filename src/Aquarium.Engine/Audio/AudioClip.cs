using System.Buffers.Binary;

namespace Aquarium.Engine;

/// <summary>A sound asset: WAV (PCM) or Ogg Vorbis data with its length, rate and channel count.</summary>
/// <remarks>
/// The engine reads only the headers it needs for timing (rate, channels, sample count) so playback state
/// is exact without a sound device; the encoded bytes are kept for the device to decode when one exists.
/// </remarks>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, byte[] data, string fileType, int frequency, int channels, int samples)
    {
        this.name = name;
        this.data = data;
        this.fileType = fileType;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
    }

    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }

    /// <summary>The number of channels (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>The number of samples per channel.</summary>
    public int samples { get; }

    /// <summary>The playing time in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0;

    /// <summary>The encoded file contents, for the sound device.</summary>
    public byte[] data { get; }

    /// <summary>The file type of <see cref="data"/>: ".wav" or ".ogg".</summary>
    public string fileType { get; }

    /// <summary>Loads a .wav or .ogg file; throws <see cref="FormatException"/> when the file is neither.</summary>
    public static AudioClip Load(string path) =>
        Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads a clip from encoded bytes, telling WAV and Ogg Vorbis apart by their signatures.</summary>
    public static AudioClip Load(string name, byte[] data)
    {
        if (TryLoad(name, data, out AudioClip? clip, out string error))
            return clip;
        throw new FormatException($"Audio clip '{name}': {error}");
    }

    /// <summary>Reads a clip from encoded bytes, or says why it cannot.</summary>
    public static bool TryLoad(string name, byte[] data, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        clip = null;
        ReadOnlySpan<byte> bytes = data;
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return TryReadWav(name, data, out clip, out error);
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            return TryReadOgg(name, data, out clip, out error);
        error = "the data is neither a RIFF/WAVE file nor an Ogg stream.";
        return false;
    }

    // RIFF/WAVE: a 12-byte header, then chunks of (4-byte id, 4-byte little-endian size, data padded to
    // an even size). "fmt " gives channels, rate and bits per sample; "data" holds the samples.
    private static bool TryReadWav(string name, byte[] data, out AudioClip? clip, out string error)
    {
        clip = null;
        ReadOnlySpan<byte> bytes = data;
        int channels = 0, frequency = 0, bitsPerSample = 0;
        long dataBytes = -1;
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            int body = offset + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                bitsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = Math.Min(size, (long)bytes.Length - body);
            }
            offset = (int)Math.Min(bytes.Length, body + (long)size + (size & 1));
        }
        if (channels <= 0 || frequency <= 0 || bitsPerSample <= 0 || dataBytes < 0)
        {
            error = "the WAV file lacks a valid 'fmt ' or 'data' chunk.";
            return false;
        }
        int frameBytes = channels * ((bitsPerSample + 7) / 8);
        clip = new AudioClip(name, data, ".wav", frequency, channels, (int)(dataBytes / frameBytes));
        error = "";
        return true;
    }

    // Ogg: pages start with "OggS"; byte 5 is the header type, bytes 6-13 the granule position (for
    // Vorbis the number of samples decoded by the end of the page), byte 26 the segment count and then
    // the segment table. The first packet is the Vorbis identification header: 0x01 "vorbis", a 4-byte
    // version, 1 byte of channels and a 4-byte sample rate. The length is the last page's granule.
    private static bool TryReadOgg(string name, byte[] data, out AudioClip? clip, out string error)
    {
        clip = null;
        ReadOnlySpan<byte> bytes = data;
        if (bytes.Length < 27)
        {
            error = "the Ogg stream is truncated.";
            return false;
        }
        int packet = 27 + bytes[26];
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "the Ogg stream does not start with a Vorbis identification header.";
            return false;
        }
        int channels = bytes[packet + 11];
        int frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(packet + 12, 4));
        long granule = -1;
        for (int i = bytes.Length - 27; i >= 0; i--)
        {
            if (bytes[i] == (byte)'O' && bytes.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(i + 6, 8));
                if (granule >= 0)
                    break;
            }
        }
        if (channels <= 0 || frequency <= 0 || granule < 0)
        {
            error = "the Ogg Vorbis stream has no valid rate, channel count or end position.";
            return false;
        }
        clip = new AudioClip(name, data, ".ogg", frequency, channels, (int)Math.Min(granule, int.MaxValue));
        error = "";
        return true;
    }
}
