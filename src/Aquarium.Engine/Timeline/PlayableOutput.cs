namespace Aquarium.Engine;

/// <summary>One output of a playing graph: what one track drives.</summary>
public abstract class PlayableOutput
{
    /// <summary>Makes an output for a track.</summary>
    protected PlayableOutput(string streamName, TrackAsset track)
    {
        this.streamName = streamName;
        sourceTrack = track;
    }

    /// <summary>The output's stream name (its track's name).</summary>
    public string streamName { get; }

    /// <summary>The track that feeds the output.</summary>
    public TrackAsset sourceTrack { get; }

    /// <summary>Free data attached to the output.</summary>
    public object? userData { get; set; }
}
