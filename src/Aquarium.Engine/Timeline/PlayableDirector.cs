namespace Aquarium.Engine;

/// <summary>Plays a <see cref="TimelineAsset"/>: advances its time each frame, starts the clips and reports the markers it passes.</summary>
/// <remarks>
/// <para>Each track is bound to a scene object or component (<see cref="SetGenericBinding"/>). Playing
/// builds <see cref="playableGraph"/>: one output per track, in track order, whose target comes from the
/// binding (an animation output takes the bound animator or the bound object's, an audio output likewise
/// its audio source, any other output the binding as user data). Changing an output's target afterwards
/// redirects or mutes the track without touching the binding.</para>
/// <para>Each frame (<c>Update</c>, scaled time) the time moves from t0 to t1; a clip starts and a marker
/// fires when its time lies in (t0, t1], and on the first frame after <see cref="Play"/> also at t0
/// itself. A marker goes to every <see cref="INotificationReceiver"/> on the track's bound object, or on
/// the director's object when the track is unbound, with the track as context. At the end the director
/// holds, loops or stops (<see cref="extrapolationMode"/>); stopping raises <see cref="stopped"/>.
/// Main thread only.</para>
/// </remarks>
public sealed class PlayableDirector : Behaviour
{
    private readonly Dictionary<EngineObject, EngineObject?> _bindings = [];
    private PlayableGraph? _graph;
    private bool _includeStart;

    /// <summary>The timeline played.</summary>
    [SerializeField]
    public TimelineAsset? playableAsset { get; set; }

    /// <summary>Whether playing starts when the director is enabled.</summary>
    [SerializeField]
    public bool playOnAwake { get; set; }

    /// <summary>What happens at the end of the timeline.</summary>
    [SerializeField]
    public DirectorWrapMode extrapolationMode { get; set; } = DirectorWrapMode.None;

    /// <summary>The playback time in seconds.</summary>
    public double time { get; set; }

    /// <summary>Whether the director is playing.</summary>
    public PlayState state { get; private set; }

    /// <summary>The timeline's length in seconds.</summary>
    public double duration => playableAsset?.duration ?? 0;

    /// <summary>Raised when playback stops, at the end or through <see cref="Stop"/>.</summary>
    public event Action<PlayableDirector>? stopped;

    /// <summary>The outputs of the timeline; built on first use or by <see cref="Play"/>.</summary>
    public PlayableGraph playableGraph => _graph ??= BuildGraph();

    /// <summary>What a track is bound to, or null.</summary>
    public EngineObject? GetGenericBinding(EngineObject key) => _bindings.GetValueOrDefault(key);

    /// <summary>Binds a track to a scene object or component; takes effect when the graph is next built.</summary>
    public void SetGenericBinding(EngineObject key, EngineObject? value) => _bindings[key] = value;

    /// <summary>Removes a track's binding.</summary>
    public void ClearGenericBinding(EngineObject key) => _bindings.Remove(key);

    /// <summary>Builds the graph again from the current bindings.</summary>
    public void RebuildGraph() => _graph = BuildGraph();

    /// <summary>Starts or continues playback; a stopped director starts at its current time with a fresh graph.</summary>
    public void Play()
    {
        if (state == PlayState.Playing)
            return;
        _graph ??= BuildGraph();
        _includeStart = true;
        state = PlayState.Playing;
    }

    /// <summary>Holds playback at the current time.</summary>
    public void Pause() => state = PlayState.Paused;

    /// <summary>Stops playback, rewinds, drops the graph and raises <see cref="stopped"/>.</summary>
    public void Stop()
    {
        bool wasActive = state == PlayState.Playing || time != 0;
        state = PlayState.Paused;
        time = 0;
        _graph = null;
        if (wasActive)
            stopped?.Invoke(this);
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
        if (state != PlayState.Playing || playableAsset is not { } asset)
            return;
        double from = time;
        double to = from + Time.deltaTime;
        double end = asset.duration;
        if (to < end || extrapolationMode == DirectorWrapMode.Hold && from >= end)
        {
            Advance(from, Math.Min(to, Math.Max(end, from)));
            return;
        }
        Advance(from, end);
        switch (extrapolationMode)
        {
            case DirectorWrapMode.Hold:
                time = end;
                break;
            case DirectorWrapMode.Loop when end > 0:
                time = 0;
                _includeStart = true;
                Advance(0, (to - end) % end);
                break;
            default:
                Stop();
                break;
        }
    }

    private void Advance(double from, double to)
    {
        bool includeStart = _includeStart;
        _includeStart = false;
        time = to;
        PlayableGraph graph = playableGraph;
        List<TrackAsset> tracks = playableAsset!.tracks;
        for (int t = 0; t < tracks.Count; t++)
        {
            TrackAsset track = tracks[t];
            PlayableOutput? output = graph.GetOutput(t);
            foreach (TimelineClip clip in track.clips)
                if (Passed(clip.start, from, to, includeStart) && output != null)
                    track.StartClip(clip, output);
            foreach (Marker marker in track.markers)
                if (Passed(marker.time, from, to, includeStart))
                    Notify(track, marker);
        }
    }

    private static bool Passed(double at, double from, double to, bool includeStart) =>
        at <= to && (at > from || includeStart && at == from);

    private void Notify(TrackAsset track, Marker marker)
    {
        GameObject target = GetGenericBinding(track) switch
        {
            GameObject obj => obj,
            Component component => component.gameObject,
            _ => gameObject,
        };
        foreach (Component component in target.GetComponents<Component>())
        {
            if (component is not INotificationReceiver receiver || component is Behaviour { isActiveAndEnabled: false })
                continue;
            try { receiver.OnNotify(this, marker, track); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
    }

    private PlayableGraph BuildGraph()
    {
        var graph = new PlayableGraph();
        if (playableAsset != null)
            foreach (TrackAsset track in playableAsset.tracks)
                graph.Add(track.CreateOutput(GetGenericBinding(track)));
        return graph;
    }
}
