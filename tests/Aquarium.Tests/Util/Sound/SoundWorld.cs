using System.Diagnostics.CodeAnalysis;
using System.Text;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Util.Sound;

/// <summary>A fresh world with a <see cref="SoundManager"/>, clips served from memory under "Assets/Res/music/" and a device that records plays.</summary>
public abstract class SoundWorld : IDisposable
{
    /// <summary>Seconds per frame.</summary>
    protected const float FrameSeconds = 0.05f;

    private readonly ClipResolver _resolver = new();

    protected SoundWorld()
    {
        Loop = new EngineLoop();
        AssetResolver.Current = _resolver;
        AudioSource.device = Device;
        Manager = new GameObject("Sound").AddComponent<SoundManager>();
    }

    protected EngineLoop Loop { get; }

    protected SoundManager Manager { get; }

    protected RecordingDevice Device { get; } = new();

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Loop.Step(FrameSeconds);
    }

    /// <summary>Serves a silent clip of <paramref name="seconds"/> at "Res/music/" + <paramref name="id"/>.</summary>
    protected AudioClip AddClip(string id, float seconds)
    {
        AudioClip clip = AudioClip.Load(Path.GetFileNameWithoutExtension(id), Wav(seconds));
        _resolver.Clips["Assets/Res/music/" + id] = clip;
        return clip;
    }

    public virtual void Dispose() => AudioSource.device = null;

    // 8-bit mono PCM at 1,000 samples per second: the engine times clips from the header alone.
    private static byte[] Wav(float seconds)
    {
        int samples = (int)(seconds * 1000);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        writer.Write("RIFF"u8); writer.Write(36 + samples); writer.Write("WAVE"u8);
        writer.Write("fmt "u8); writer.Write(16); writer.Write((short)1); writer.Write((short)1);
        writer.Write(1000); writer.Write(1000); writer.Write((short)1); writer.Write((short)8);
        writer.Write("data"u8); writer.Write(samples); writer.Write(new byte[samples]);
        writer.Flush();
        return stream.ToArray();
    }

    private sealed class ClipResolver : IAssetResolver
    {
        public Dictionary<string, AudioClip> Clips { get; } = [];

        public bool TryLoadAsset(string assetPath, Type type, [NotNullWhen(true)] out EngineObject? asset)
        {
            asset = Clips.GetValueOrDefault(assetPath);
            return asset != null;
        }
    }

    /// <summary>Counts the plays each source started.</summary>
    protected sealed class RecordingDevice : IAudioDevice
    {
        public Dictionary<AudioSource, int> Plays { get; } = [];

        public void Play(AudioSource source, AudioClip clip, float startSeconds, bool loop) =>
            Plays[source] = Plays.GetValueOrDefault(source) + 1;

        public void Pause(AudioSource source) { }

        public void Resume(AudioSource source) { }

        public void Stop(AudioSource source) { }

        public void SetVolume(AudioSource source, float volume) { }

        public void Update() { }
    }
}
