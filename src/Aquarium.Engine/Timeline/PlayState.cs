namespace Aquarium.Engine;

/// <summary>Whether a director is playing.</summary>
public enum PlayState
{
    /// <summary>Stopped or paused.</summary>
    Paused,

    /// <summary>Advancing each frame.</summary>
    Playing,
}
