namespace Aquarium.Engine;

/// <summary>Plays an <see cref="AudioClip"/>: play, pause, stop, loop, volume, output group.</summary>
/// <remarks>
/// The source keeps its own playback clock, advanced by unscaled time in its <c>Update</c>: a clip that
/// does not loop stops once its length has played, whether or not a sound device exists, so
/// <see cref="isPlaying"/> is the same headless and on the desktop. <see cref="Play"/> starts from the
/// beginning; <see cref="UnPause"/> continues. A source with <see cref="playOnAwake"/> starts when it
/// becomes enabled; disabling a source stops it. Main thread only.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private enum PlayState { Stopped, Playing, Paused }

    private PlayState _state;
    private float _volume = 1f;
    private bool _mute;
    private AudioMixerGroup? _group;
    private float _appliedVolume = -1f;

    /// <summary>The device that makes the sound, or null when there is none.</summary>
    public static IAudioDevice? device { get; set; }

    /// <summary>The clip to play; changing it stops the current one.</summary>
    [SerializeField]
    public AudioClip? clip
    {
        get => field;
        set
        {
            if (ReferenceEquals(field, value))
                return;
            if (_state != PlayState.Stopped)
                Stop();
            field = value;
        }
    }

    /// <summary>Whether the clip starts again when it ends.</summary>
    [SerializeField]
    public bool loop { get; set; }

    /// <summary>Whether the source plays when it becomes enabled.</summary>
    [SerializeField]
    public bool playOnAwake { get; set; } = true;

    /// <summary>Loudness, kept within 0 to 1.</summary>
    [SerializeField]
    public float volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); PushVolume(); }
    }

    /// <summary>Silences the source without stopping it.</summary>
    [SerializeField]
    public bool mute { get => _mute; set { _mute = value; PushVolume(); } }

    /// <summary>The group the sound goes through; its volume scales this one.</summary>
    [SerializeField]
    public AudioMixerGroup? outputAudioMixerGroup { get => _group; set { _group = value; PushVolume(); } }

    /// <summary>Whether the clip is playing (not stopped, not paused).</summary>
    public bool isPlaying => _state == PlayState.Playing;

    /// <summary>Seconds played into the clip.</summary>
    public float time { get; set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (clip is not { } playing)
            return;
        if (_state != PlayState.Stopped)
            device?.Stop(this);
        time = 0;
        _state = PlayState.Playing;
        device?.Play(this, playing, 0, loop);
        _appliedVolume = -1f;
        PushVolume();
    }

    /// <summary>Pauses a playing clip; <see cref="UnPause"/> continues it.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing)
            return;
        _state = PlayState.Paused;
        device?.Pause(this);
    }

    /// <summary>Continues a paused clip.</summary>
    public void UnPause()
    {
        if (_state != PlayState.Paused)
            return;
        _state = PlayState.Playing;
        device?.Resume(this);
    }

    /// <summary>Stops the clip and rewinds it.</summary>
    public void Stop()
    {
        if (_state == PlayState.Stopped)
            return;
        _state = PlayState.Stopped;
        time = 0;
        device?.Stop(this);
    }

    /// <summary>Advances the playback clock by a number of seconds (the loop's <c>Update</c> passes the frame's unscaled time).</summary>
    internal void Advance(float seconds)
    {
        if (_state != PlayState.Playing || clip is not { } playing)
            return;
        time += seconds;
        float length = playing.length;
        if (time < length)
            return;
        if (loop && length > 0)
            time %= length;
        else
            Stop();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        Advance(Time.unscaledDeltaTime);
        PushVolume();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    // The group's volume can change at any time, so the effective volume is checked each frame
    // and sent to the device only when it differs.
    private void PushVolume()
    {
        if (_state == PlayState.Stopped || device == null)
            return;
        float effective = _mute ? 0f : _volume * (_group?.volume ?? 1f);
        if (effective == _appliedVolume)
            return;
        _appliedVolume = effective;
        device.SetVolume(this, effective);
    }
}
