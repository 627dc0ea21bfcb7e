namespace Aquarium.Engine;

/// <summary>An output that drives an animator; with no target the track has no effect.</summary>
public sealed class AnimationPlayableOutput : PlayableOutput
{
    /// <summary>Makes an animation output for a track.</summary>
    public AnimationPlayableOutput(string streamName, TrackAsset track) : base(streamName, track) { }

    /// <summary>The animator driven, or null.</summary>
    public Animator? target { get; set; }
}
