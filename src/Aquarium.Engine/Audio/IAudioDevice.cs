namespace Aquarium.Engine;

/// <summary>A sound output the engine drives; the desktop program implements it with raylib.</summary>
/// <remarks>
/// The engine decides when each source plays, pauses and stops (see <see cref="AudioSource"/>); the
/// device only makes the sound, so a missing or failing device never changes game logic. Main thread.
/// </remarks>
public interface IAudioDevice
{
    /// <summary>Starts a source's clip from a time in seconds, looping or not.</summary>
    void Play(AudioSource source, AudioClip clip, float startSeconds, bool loop);

    /// <summary>Pauses a source's sound.</summary>
    void Pause(AudioSource source);

    /// <summary>Continues a paused source's sound.</summary>
    void Resume(AudioSource source);

    /// <summary>Stops a source's sound and frees what it held.</summary>
    void Stop(AudioSource source);

    /// <summary>Sets the loudness of a source's sound, 0 to 1 (volume, group and mute already applied).</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>Called once per frame for streaming work.</summary>
    void Update();
}
