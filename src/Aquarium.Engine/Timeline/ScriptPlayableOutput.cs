namespace Aquarium.Engine;

/// <summary>An output of any other kind; what it drives is its <see cref="PlayableOutput.userData"/>.</summary>
public sealed class ScriptPlayableOutput : PlayableOutput
{
    /// <summary>Makes an output for a track.</summary>
    public ScriptPlayableOutput(string streamName, TrackAsset track) : base(streamName, track) { }
}
