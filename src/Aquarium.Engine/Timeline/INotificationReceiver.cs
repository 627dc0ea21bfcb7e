namespace Aquarium.Engine;

/// <summary>A component that a playing timeline tells about the markers it passes.</summary>
public interface INotificationReceiver
{
    /// <summary>Called when playback passes a marker; <paramref name="context"/> is the marker's track.</summary>
    void OnNotify(PlayableDirector origin, INotification notification, object? context);
}
