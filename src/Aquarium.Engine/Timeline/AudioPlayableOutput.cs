namespace Aquarium.Engine;

/// <summary>An output that drives an audio source; with no target the track is silent.</summary>
public sealed class AudioPlayableOutput : PlayableOutput
{
    /// <summary>Makes an audio output for a track.</summary>
    public AudioPlayableOutput(string streamName, TrackAsset track) : base(streamName, track) { }

    /// <summary>The audio source driven, or null.</summary>
    public AudioSource? target { get; set; }
}
