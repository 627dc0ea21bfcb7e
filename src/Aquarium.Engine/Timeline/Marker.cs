namespace Aquarium.Engine;

/// <summary>A point in time on a track that playback reports to the receivers when it passes it.</summary>
/// <remarks>Derive from it to carry data; receivers tell kinds apart by type.</remarks>
public abstract class Marker : EngineObject, INotification
{
    /// <summary>The marker's time from the timeline's start, in seconds.</summary>
    public double time;

    /// <summary>The marker's identifier: its name.</summary>
    public virtual string id => name;
}
