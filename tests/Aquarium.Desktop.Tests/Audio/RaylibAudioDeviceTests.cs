using System.Runtime.InteropServices;
using Aquarium.Desktop.Audio;
using Aquarium.Engine;

namespace Aquarium.Desktop.Tests.Audio;

[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    // A half-second mono 16-bit WAV of a 440 Hz tone.
    private static byte[] Tone()
    {
        const int rate = 22050, frames = rate / 2;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8); writer.Write(36 + frames * 2); writer.Write("WAVE"u8);
        writer.Write("fmt "u8); writer.Write(16); writer.Write((short)1); writer.Write((short)1);
        writer.Write(rate); writer.Write(rate * 2); writer.Write((short)2); writer.Write((short)16);
        writer.Write("data"u8); writer.Write(frames * 2);
        for (int i = 0; i < frames; i++)
            writer.Write((short)(MathF.Sin(2 * MathF.PI * 440 * i / rate) * 8000));
        writer.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void Play_ThroughANullSoundCard_PlaysAndStopsWhenTheClipEnds()
    {
        // ALSA's null device accepts sound and discards it, standing in for a sound card. The native
        // library reads the variable itself, so it is set in the native environment.
        string config = Path.Combine(Path.GetTempPath(), $"aquarium-asound-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        setenv("ALSA_CONFIG_PATH", config, 1);
        RaylibAudioDevice? device = RaylibAudioDevice.TryOpen();
        Assert.True(device != null, "the sound device did not open on ALSA's null device");
        try
        {
            var loop = new EngineLoop();
            AudioSource.device = device;
            AudioSource source = new GameObject("speaker").AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = AudioClip.Load("tone", Tone());
            source.volume = 0.5f;

            source.Play();
            Assert.True(source.isPlaying);
            Assert.True(device!.IsStreaming(source));
            for (int i = 0; i < 40; i++)
            {
                device!.Update();
                loop.Step(1 / 60.0);
            }
            Assert.False(source.isPlaying);
            Assert.False(device.IsStreaming(source));
        }
        finally
        {
            AudioSource.device = null;
            device?.Dispose();
            File.Delete(config);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
