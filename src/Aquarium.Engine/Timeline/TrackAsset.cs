namespace Aquarium.Engine;

/// <summary>One track of a <see cref="TimelineAsset"/>: its clips, its markers and the kind of output it drives.</summary>
/// <remarks>The track's name is the stream name of its output; the director binds a scene object to the track itself.</remarks>
public abstract class TrackAsset : EngineObject
{
    /// <summary>Makes a named track.</summary>
    protected TrackAsset(string name) => this.name = name;

    /// <summary>The clips, in any order.</summary>
    public List<TimelineClip> clips { get; } = [];

    /// <summary>The markers, in any order.</summary>
    public List<Marker> markers { get; } = [];

    /// <summary>When the last clip or marker ends.</summary>
    public double duration
    {
        get
        {
            double end = 0;
            foreach (TimelineClip clip in clips)
                end = Math.Max(end, clip.end);
            foreach (Marker marker in markers)
                end = Math.Max(end, marker.time);
            return end;
        }
    }

    /// <summary>Makes this track's output of a new graph, its target taken from the track's binding.</summary>
    internal abstract PlayableOutput CreateOutput(EngineObject? binding);

    /// <summary>Starts a clip on the track's output.</summary>
    internal virtual void StartClip(TimelineClip clip, PlayableOutput output)
    {
    }

    /// <summary>The scene object of a binding: the object itself or a component's object.</summary>
    protected static GameObject? BoundObject(EngineObject? binding) => binding switch
    {
        GameObject obj => obj,
        Component component => component.gameObject,
        _ => null,
    };
}
