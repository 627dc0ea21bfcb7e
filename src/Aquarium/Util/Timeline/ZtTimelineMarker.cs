using Aquarium.Engine;

namespace Game;

/// <summary>A named event on a cut scene's timeline; <see cref="ZtNotificationReceiver"/> hands it to script objects.</summary>
public sealed class ZtTimelineMarker : Marker
{
    /// <summary>The event's name, set in the timeline.</summary>
    public string eventName = "";
}
