using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Util.Timeline;

public sealed class ZtPlayableUtilsTests
{
    private readonly EngineLoop _loop = new();
    private readonly TimelineAsset _asset = new("cut");
    private readonly PlayableDirector _director;

    public ZtPlayableUtilsTests()
    {
        _director = new GameObject("director").AddComponent<PlayableDirector>();
        _director.playableAsset = _asset;
    }

    [Fact]
    public void GetBindingObjectByName_TwoOutputsWithOneName_GivesTheFirst()
    {
        var first = new AnimationTrack("fish");
        var second = new AnimationTrack("fish");
        _asset.tracks.AddRange([new MarkerTrack("events"), first, second]);

        Assert.Same(first, ZtPlayableUtils.getBindingObjectByName(_director, "fish", out int index));
        Assert.Equal(1, index);
        Assert.Null(ZtPlayableUtils.getBindingObjectByName(_director, "crab", out int missing));
        Assert.Equal(-1, missing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MuteThenUnmute_AnimationTrack_RestoresTheBoundAnimator(bool bindObject)
    {
        var track = new AnimationTrack("fish");
        _asset.tracks.Add(track);
        Animator animator = new GameObject("fish").AddComponent<Animator>();
        _director.SetGenericBinding(track, bindObject ? animator.gameObject : animator);
        _director.Play();
        var output = (AnimationPlayableOutput)_director.playableGraph.GetOutput(0)!;

        Assert.Same(animator, ZtPlayableUtils.muteTrackOutput(_director, "fish"));
        Assert.Null(output.target);

        ZtPlayableUtils.unmuteTrackOutput(_director, "fish");
        Assert.Same(animator, output.target);
    }

    [Fact]
    public void MuteThenUnmute_AudioAndMarkerTracks_DetachAndReattach()
    {
        var voice = new AudioTrack("voice");
        var events = new MarkerTrack("events");
        _asset.tracks.AddRange([voice, events]);
        AudioSource source = new GameObject("speaker").AddComponent<AudioSource>();
        var receiver = new GameObject("receiver");
        _director.SetGenericBinding(voice, source.gameObject);
        _director.SetGenericBinding(events, receiver);
        PlayableGraph graph = _director.playableGraph;

        Assert.Same(source, ZtPlayableUtils.muteTrackOutput(_director, "voice"));
        Assert.Null(ZtPlayableUtils.muteTrackOutput(_director, "events"));
        Assert.Null(((AudioPlayableOutput)graph.GetOutput(0)!).target);
        Assert.Null(graph.GetOutput(1)!.userData);

        ZtPlayableUtils.unmuteTrackOutput(_director, "voice");
        ZtPlayableUtils.unmuteTrackOutput(_director, "events");
        Assert.Same(source, ((AudioPlayableOutput)graph.GetOutput(0)!).target);
        Assert.Same(receiver, graph.GetOutput(1)!.userData);
    }

    [Fact]
    public void UnBindingTrack_Bound_ClearsAndReturnsTheBinding()
    {
        var track = new AnimationTrack("fish");
        _asset.tracks.Add(track);
        var fish = new GameObject("fish");
        _director.SetGenericBinding(track, fish);

        Assert.Same(fish, ZtPlayableUtils.unBindingTrack(_director, "fish"));
        Assert.Null(_director.GetGenericBinding(track));
        Assert.Null(ZtPlayableUtils.unBindingTrack(_director, "crab"));
        Assert.Null(ZtPlayableUtils.muteTrackOutput(_director, "crab"));
    }
}
