namespace Aquarium.Engine;

/// <summary>The base of collision shapes on scene objects; physics queries and trigger checks work on these.</summary>
public abstract class Collider : Component
{
    /// <summary>Whether the collider takes part in queries and trigger checks.</summary>
    [field: SerializeField]
    public bool enabled { get; set; } = true;

    /// <summary>True for a trigger volume that reports overlaps instead of colliding.</summary>
    [field: SerializeField]
    public bool isTrigger { get; set; }
}
