namespace Aquarium.Engine;

/// <summary>The base of collision shapes on scene objects; physics queries and trigger checks work on these.</summary>
public abstract class Collider : Component
{
    /// <summary>Whether the collider takes part in queries and trigger checks.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>True for a trigger volume that reports overlaps instead of colliding.</summary>
    public bool isTrigger { get; set; }
}
