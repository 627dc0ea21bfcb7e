namespace Game;

/// <summary>A component that reacts to the <see cref="ZtTimelineMarker"/>s of a cut scene.</summary>
public interface ZtMarkerReceiverI
{
    /// <summary>Called when playback passes a marker; <paramref name="context"/> is what the timeline passed along (the marker's track).</summary>
    void onZtMarkerReceive(ZtTimelineMarker marker, object? context);
}
