using System.Buffers.Binary;
using System.Text;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>A PCM WAV file of a number of frames, with an extra chunk before "data" as some tools write.</summary>
    internal static byte[] Wav(int frames, int channels, int rate, int bits = 16)
    {
        int frameBytes = channels * bits / 8;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8); writer.Write(0); writer.Write("WAVE"u8);
        writer.Write("fmt "u8); writer.Write(16); writer.Write((short)1); writer.Write((short)channels);
        writer.Write(rate); writer.Write(rate * frameBytes); writer.Write((short)frameBytes); writer.Write((short)bits);
        writer.Write("LIST"u8); writer.Write(3); writer.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        writer.Write("data"u8); writer.Write(frames * frameBytes); writer.Write(new byte[frames * frameBytes]);
        writer.Flush();
        byte[] bytes = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>The pages of an Ogg Vorbis stream as far as the clip reads them: the identification page and a last page with a granule.</summary>
    private static byte[] Ogg(int channels, int rate, long lastGranule)
    {
        var bytes = new List<byte>();
        void Page(long granule, byte[] packet)
        {
            var header = new byte[27];
            Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
            header[26] = 1;
            bytes.AddRange(header);
            bytes.Add((byte)packet.Length);
            bytes.AddRange(packet);
        }
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(0, id);
        Page(lastGranule / 2, new byte[10]);
        Page(-1, new byte[10]);
        Page(lastGranule, new byte[10]);
        return [.. bytes];
    }

    [Theory]
    [InlineData(44100, 1, 44100, 16, 1.0f)]
    [InlineData(22050, 2, 22050, 16, 1.0f)]
    [InlineData(4000, 1, 8000, 8, 0.5f)]
    public void Load_Wav_ReadsRateChannelsAndLength(int frames, int channels, int rate, int bits, float seconds)
    {
        AudioClip clip = AudioClip.Load("beep", Wav(frames, channels, rate, bits));

        Assert.Equal(rate, clip.frequency);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(seconds, clip.length, 4);
        Assert.Equal(".wav", clip.fileType);
    }

    [Fact]
    public void Load_OggVorbis_TakesTheLengthFromTheLastPageWithAPosition()
    {
        AudioClip clip = AudioClip.Load("music", Ogg(2, 48000, 96000));

        Assert.Equal(48000, clip.frequency);
        Assert.Equal(2, clip.channels);
        Assert.Equal(2f, clip.length, 4);
        Assert.Equal(".ogg", clip.fileType);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4 }, "neither")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "'fmt '")]
    public void TryLoad_NotAudio_FailsWithAReason(byte[] data, string reason)
    {
        Assert.False(AudioClip.TryLoad("bad", data, out AudioClip? clip, out string error));
        Assert.Null(clip);
        Assert.Contains(reason, error);
        Assert.Throws<FormatException>(() => AudioClip.Load("bad", data));
    }
}
