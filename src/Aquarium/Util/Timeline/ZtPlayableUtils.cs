using Aquarium.Engine;

namespace Game;

/// <summary>Finds a timeline track by its output's stream name and detaches or reattaches what the track drives.</summary>
/// <remarks>The graph output of a track is the one at the track's position among the timeline's outputs. A name that matches no output gives null or does nothing.</remarks>
public static class ZtPlayableUtils
{
    /// <summary>The track of the first output named <paramref name="trackName"/>, and its position (−1 when none).</summary>
    public static EngineObject? getBindingObjectByName(PlayableDirector director, string trackName, out int trackIndex)
    {
        trackIndex = -1;
        if (director.playableAsset is not { } asset)
            return null;
        int index = 0;
        foreach (PlayableBinding output in asset.outputs)
        {
            if (output.streamName == trackName)
            {
                trackIndex = index;
                return output.sourceObject;
            }
            index++;
        }
        return null;
    }

    /// <summary>The track of the first output named <paramref name="trackName"/>, or null.</summary>
    public static EngineObject? getBindingObjectByName(PlayableDirector director, string trackName) =>
        getBindingObjectByName(director, trackName, out _);

    /// <summary>Clears the director's binding of the named track and returns what was bound, or null.</summary>
    public static EngineObject? unBindingTrack(PlayableDirector director, string trackName)
    {
        if (getBindingObjectByName(director, trackName) is not { } track)
            return null;
        EngineObject? bound = director.GetGenericBinding(track);
        director.SetGenericBinding(track, null);
        return bound;
    }

    /// <summary>Takes the target off the named track's graph output; returns the animator or audio source it drove, or null.</summary>
    public static EngineObject? muteTrackOutput(PlayableDirector director, string trackName)
    {
        if (getBindingObjectByName(director, trackName, out int index) is null)
            return null;
        switch (director.playableGraph.GetOutput(index))
        {
            case AnimationPlayableOutput animation:
                Animator? animator = animation.target;
                animation.target = null;
                return animator;
            case AudioPlayableOutput audio:
                AudioSource? source = audio.target;
                audio.target = null;
                return source;
            case { } other:
                other.userData = null;
                return null;
            default:
                return null;
        }
    }

    /// <summary>Points the named track's graph output back at what the director binds to the track.</summary>
    public static void unmuteTrackOutput(PlayableDirector director, string trackName)
    {
        if (getBindingObjectByName(director, trackName, out int index) is not { } track)
            return;
        EngineObject? binding = director.GetGenericBinding(track);
        switch (director.playableGraph.GetOutput(index))
        {
            case AnimationPlayableOutput animation:
                animation.target = binding as Animator ?? (binding as GameObject)?.GetComponent<Animator>();
                break;
            case AudioPlayableOutput audio:
                audio.target = binding as AudioSource ?? (binding as GameObject)?.GetComponent<AudioSource>();
                break;
            case { } other:
                other.userData = binding;
                break;
        }
    }
}
