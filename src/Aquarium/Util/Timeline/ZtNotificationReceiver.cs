using Aquarium.Engine;

namespace Game;

/// <summary>Turns the <see cref="ZtTimelineMarker"/>s a timeline passes into calls on chosen scene objects.</summary>
/// <remarks>Each marker is logged, then handed to the <see cref="ZtMarkerReceiverI"/> of every object in <see cref="markerReceivers"/>, in order; an object without one is logged as an error and skipped.</remarks>
public sealed class ZtNotificationReceiver : Behaviour, INotificationReceiver
{
    /// <summary>The objects that receive the markers.</summary>
    public Transform[] markerReceivers = [];

    /// <inheritdoc/>
    public void OnNotify(PlayableDirector origin, INotification notification, object? context)
    {
        if (notification is not ZtTimelineMarker marker)
            return;
        Debug.LogFormat("Timeline event :{0}", marker.eventName);
        foreach (Transform receiver in markerReceivers)
        {
            if (receiver != null && receiver.GetComponent<ZtMarkerReceiverI>() is { } target)
                target.onZtMarkerReceive(marker, context);
            else
                Debug.LogErrorFormat("missing ZtMarkerReceiverI in object {0}", receiver);
        }
    }
}
