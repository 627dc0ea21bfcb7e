namespace Aquarium.Engine;

/// <summary>Something a timeline reports to receivers when playback passes it (a marker).</summary>
public interface INotification
{
    /// <summary>The notification's identifier.</summary>
    string id { get; }
}
