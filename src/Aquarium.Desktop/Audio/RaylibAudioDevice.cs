using System.Runtime.InteropServices;
using Aquarium.Engine;
using Raylib_cs;

namespace Aquarium.Desktop.Audio;

/// <summary>Plays audio sources through raylib's music streams, one stream per playing source.</summary>
/// <remarks>
/// raylib decodes a stream from memory as it plays, so each stream gets its own unmanaged copy of the
/// clip's bytes that lives until the stream is unloaded. Only made when the sound device opened
/// (<see cref="TryOpen"/>); without one the engine's sources keep their state and nothing sounds.
/// </remarks>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioSource, (Music music, nint data)> _streams = [];

    private RaylibAudioDevice() { }

    /// <summary>Opens the sound device; null (with a log line) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudioDevice();
        Engine.Debug.Log("No sound device: audio sources keep their state but play silently.");
        return null;
    }

    /// <inheritdoc/>
    public void Play(AudioSource source, AudioClip clip, float startSeconds, bool loop)
    {
        Stop(source);
        nint data = (nint)NativeMemory.Alloc((nuint)clip.data.Length);
        Marshal.Copy(clip.data, 0, data, clip.data.Length);
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(clip.fileType + "\0"))
        {
            Music music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, clip.data.Length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free((void*)data);
                Engine.Debug.LogWarning($"Audio clip '{clip.name}' could not be decoded; it plays silently.");
                return;
            }
            music.Looping = loop;
            Raylib.PlayMusicStream(music);
            if (startSeconds > 0)
                Raylib.SeekMusicStream(music, startSeconds);
            _streams[source] = (music, data);
        }
    }

    /// <inheritdoc/>
    public void Pause(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var stream))
            Raylib.PauseMusicStream(stream.music);
    }

    /// <inheritdoc/>
    public void Resume(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var stream))
            Raylib.ResumeMusicStream(stream.music);
    }

    /// <inheritdoc/>
    public void Stop(AudioSource source)
    {
        if (!_streams.Remove(source, out var stream))
            return;
        Raylib.StopMusicStream(stream.music);
        Raylib.UnloadMusicStream(stream.music);
        NativeMemory.Free((void*)stream.data);
    }

    /// <inheritdoc/>
    public void SetVolume(AudioSource source, float volume)
    {
        if (_streams.TryGetValue(source, out var stream))
            Raylib.SetMusicVolume(stream.music, volume);
    }

    /// <summary>Whether raylib is streaming a source's sound now.</summary>
    public bool IsStreaming(AudioSource source) =>
        _streams.TryGetValue(source, out var stream) && Raylib.IsMusicStreamPlaying(stream.music);

    /// <inheritdoc/>
    public void Update()
    {
        foreach (var (music, _) in _streams.Values)
            Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        foreach (AudioSource source in _streams.Keys.ToArray())
            Stop(source);
        Raylib.CloseAudioDevice();
    }
}
