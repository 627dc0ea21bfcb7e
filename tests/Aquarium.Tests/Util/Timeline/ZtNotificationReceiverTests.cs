using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Util.Timeline;

public sealed class ZtNotificationReceiverTests
{
    private readonly EngineLoop _loop = new();

    private sealed class Recorder : Behaviour, ZtMarkerReceiverI
    {
        public List<string> Events { get; } = [];

        public void onZtMarkerReceive(ZtTimelineMarker marker, object? context) => Events.Add(marker.eventName);
    }

    private static PlayableDirector CutScene(params (double time, string eventName)[] markers)
    {
        var asset = new TimelineAsset("cut");
        var track = new MarkerTrack("events");
        foreach ((double time, string eventName) in markers)
            track.markers.Add(new ZtTimelineMarker { time = time, eventName = eventName });
        asset.tracks.Add(track);
        PlayableDirector director = new GameObject("director").AddComponent<PlayableDirector>();
        director.playableAsset = asset;
        return director;
    }

    [Fact]
    public void OnNotify_PlayedMarkers_ReachEveryReceiverAndLogTheMissingOne()
    {
        PlayableDirector director = CutScene((0.1, "fishIn"), (0.3, "feed"));
        Recorder first = new GameObject("first").AddComponent<Recorder>();
        var plain = new GameObject("plain");
        Recorder last = new GameObject("last").AddComponent<Recorder>();
        director.gameObject.AddComponent<ZtNotificationReceiver>().markerReceivers = [first.transform, plain.transform, last.transform];
        using var log = new ConsoleLogCapture();

        director.Play();
        for (int i = 0; i < 5; i++)
            _loop.Step(0.1);

        Assert.Equal(["fishIn", "feed"], first.Events);
        Assert.Equal(["fishIn", "feed"], last.Events);
        Assert.Contains("Timeline event :fishIn", log.Messages);
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Error && l.Message == "missing ZtMarkerReceiverI in object " + plain.transform));
    }

    [Fact]
    public void OnNotify_NoReceiversOrOtherNotification_StillLogsOnlyMarkers()
    {
        ZtNotificationReceiver receiver = new GameObject("receiver").AddComponent<ZtNotificationReceiver>();
        using var log = new ConsoleLogCapture();

        receiver.OnNotify(CutScene(), new ZtTimelineMarker { eventName = "end" }, null);
        receiver.OnNotify(CutScene(), new OtherMarker(), null);

        Assert.Equal(["Timeline event :end"], log.Messages);
    }

    private sealed class OtherMarker : Marker;
}
