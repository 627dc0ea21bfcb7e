namespace Aquarium.Engine;

/// <summary>A cut scene: tracks of clips and markers played by a <see cref="PlayableDirector"/>.</summary>
public sealed class TimelineAsset : EngineObject
{
    /// <summary>Makes a named, empty timeline.</summary>
    public TimelineAsset(string name) => this.name = name;

    /// <summary>The tracks, in output order.</summary>
    public List<TrackAsset> tracks { get; } = [];

    /// <summary>The outputs, one per track in track order, named by the track.</summary>
    public IEnumerable<PlayableBinding> outputs
    {
        get
        {
            foreach (TrackAsset track in tracks)
                yield return new PlayableBinding(track.name, track);
        }
    }

    /// <summary>The length in seconds: when the last clip or marker of any track ends.</summary>
    public double duration
    {
        get
        {
            double end = 0;
            foreach (TrackAsset track in tracks)
                end = Math.Max(end, track.duration);
            return end;
        }
    }
}
