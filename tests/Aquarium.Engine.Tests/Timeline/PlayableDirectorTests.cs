using Aquarium.Engine.Tests.Audio;

namespace Aquarium.Engine.Tests.Timeline;

public sealed class PlayableDirectorTests
{
    private const double Frame = 0.1;
    private readonly EngineLoop _loop = new();

    private sealed class Cue : Marker
    {
        public Cue(string name, double at) { this.name = name; time = at; }
    }

    private sealed class Listener : Behaviour, INotificationReceiver
    {
        public List<(string id, double time, object? context)> Heard { get; } = [];

        public void OnNotify(PlayableDirector origin, INotification notification, object? context) =>
            Heard.Add((notification.id, origin.time, context));
    }

    private static (PlayableDirector director, MarkerTrack track) Timeline(params double[] markerTimes)
    {
        var asset = new TimelineAsset("cut");
        var track = new MarkerTrack("events");
        for (int i = 0; i < markerTimes.Length; i++)
            track.markers.Add(new Cue("m" + i, markerTimes[i]));
        asset.tracks.Add(track);
        PlayableDirector director = new GameObject("director").AddComponent<PlayableDirector>();
        director.playableAsset = asset;
        return (director, track);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            _loop.Step(Frame);
    }

    [Fact]
    public void Play_PassingMarkers_NotifiesEachOnceInTimeOrderIncludingTheStart()
    {
        (PlayableDirector director, MarkerTrack track) = Timeline(0, 0.25, 0.3, 1.0);
        Listener listener = director.gameObject.AddComponent<Listener>();
        director.Play();

        Step(2);
        Assert.Equal(["m0"], listener.Heard.Select(h => h.id));
        Step(1);
        Assert.Equal(["m0", "m1", "m2"], listener.Heard.Select(h => h.id));
        Assert.Same(track, listener.Heard[0].context);
        Step(10);
        Assert.Equal(["m0", "m1", "m2", "m3"], listener.Heard.Select(h => h.id));
    }

    [Fact]
    public void Markers_TrackBoundToAnObject_GoToThatObjectsReceivers()
    {
        (PlayableDirector director, MarkerTrack track) = Timeline(0.05);
        Listener onDirector = director.gameObject.AddComponent<Listener>();
        Listener onBound = new GameObject("bound").AddComponent<Listener>();
        director.SetGenericBinding(track, onBound.gameObject);
        director.Play();

        Step(1);

        Assert.Empty(onDirector.Heard);
        Assert.Single(onBound.Heard);
    }

    [Theory]
    [InlineData(DirectorWrapMode.None, 0, false, 1)]
    [InlineData(DirectorWrapMode.Hold, 0.5, true, 1)]
    [InlineData(DirectorWrapMode.Loop, 0.2, true, 2)]
    public void Update_PastTheEnd_FollowsTheWrapMode(DirectorWrapMode mode, double time, bool playing, int heard)
    {
        (PlayableDirector director, _) = Timeline(0.5);
        Listener listener = director.gameObject.AddComponent<Listener>();
        director.extrapolationMode = mode;
        int stops = 0;
        director.stopped += _ => stops++;
        director.Play();

        Step(12);

        Assert.Equal(time, director.time, 6);
        Assert.Equal(playing, director.state == PlayState.Playing);
        Assert.Equal(playing ? 0 : 1, stops);
        Assert.Equal(heard, listener.Heard.Count);
    }

    [Fact]
    public void AudioTrack_ClipStart_PlaysOnTheTargetUnlessTheOutputHasNone()
    {
        var asset = new TimelineAsset("cut");
        var track = new AudioTrack("voice");
        AudioClip sound = AudioClip.Load("beep", AudioClipTests.Wav(8000, 1, 8000));
        track.clips.Add(new TimelineClip { start = 0.15, duration = 1, audioClip = sound });
        asset.tracks.Add(track);
        PlayableDirector director = new GameObject("director").AddComponent<PlayableDirector>();
        director.playableAsset = asset;
        AudioSource source = new GameObject("speaker").AddComponent<AudioSource>();
        director.SetGenericBinding(track, source.gameObject);

        director.Play();
        var output = Assert.IsType<AudioPlayableOutput>(director.playableGraph.GetOutput(0));
        Assert.Same(source, output.target);
        Step(2);
        Assert.True(source.isPlaying);
        Assert.Same(sound, source.clip);

        director.Stop();
        source.Stop();
        director.Play();
        ((AudioPlayableOutput)director.playableGraph.GetOutput(0)!).target = null;
        Step(2);
        Assert.False(source.isPlaying);
    }
}
