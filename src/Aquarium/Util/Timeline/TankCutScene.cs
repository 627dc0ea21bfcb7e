using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>The tank's short opening cut scene: captions, a chime and a feeding, driven by timeline markers.</summary>
/// <remarks>
/// On start it builds a timeline with a marker track "events" (<see cref="ZtTimelineMarker"/>s named
/// "welcome", "feed", "school" and "end") and an audio track "chime" bound to the object's audio source,
/// and plays it on the object's <see cref="PlayableDirector"/>. The director's
/// <see cref="ZtNotificationReceiver"/> hands the markers to this component, which shows the captions
/// and drops food into the tank.
/// </remarks>
public sealed class TankCutScene : Behaviour, ZtMarkerReceiverI
{
    /// <summary>The tank that is fed.</summary>
    public GameMainManager? gameMgr;

    /// <summary>The caption shown during the cut scene.</summary>
    public Text? caption;

    /// <summary>Where the food drops, in world space.</summary>
    public Vector3 feedPoint = new(8, 5.4f, 4.5f);

    /// <summary>The markers received, in order, for scripts and tests.</summary>
    public List<string> receivedEvents { get; } = [];

    /// <inheritdoc/>
    public void onZtMarkerReceive(ZtTimelineMarker marker, object? context)
    {
        receivedEvents.Add(marker.eventName);
        switch (marker.eventName)
        {
            case "welcome":
                ShowCaption("Welcome to the aquarium");
                break;
            case "feed":
                ShowCaption("Feeding time");
                for (int i = -1; i <= 1; i++)
                    gameMgr?.addFeed(feedPoint + new Vector3(i * 1.5f, 0, 0));
                break;
            case "school":
                ShowCaption("Tap the water to scare them, or open the fish list");
                break;
            case "end":
                if (caption != null)
                    caption.gameObject.SetActive(false);
                break;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        PlayableDirector director = GetComponent<PlayableDirector>() ?? gameObject.AddComponent<PlayableDirector>();
        AudioSource speaker = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        speaker.playOnAwake = false;
        var asset = new TimelineAsset("TankIntro");
        var events = new MarkerTrack("events");
        events.markers.Add(new ZtTimelineMarker { time = 0.5, eventName = "welcome" });
        events.markers.Add(new ZtTimelineMarker { time = 3, eventName = "feed" });
        events.markers.Add(new ZtTimelineMarker { time = 6, eventName = "school" });
        events.markers.Add(new ZtTimelineMarker { time = 10, eventName = "end" });
        asset.tracks.Add(events);
        if (SoundManager.getInstance()?.loadAudioClip("chime.wav") is { } chime)
        {
            var chimes = new AudioTrack("chime");
            foreach (double at in new[] { 0.5, 3.0, 6.0 })
                chimes.clips.Add(new TimelineClip { start = at, duration = chime.length, audioClip = chime });
            asset.tracks.Add(chimes);
            director.SetGenericBinding(chimes, speaker);
        }
        director.playableAsset = asset;
        director.Play();
    }

    private void ShowCaption(string text)
    {
        if (caption == null)
            return;
        caption.gameObject.SetActive(true);
        caption.text = text;
    }
}
