using System.Numerics;

namespace Aquarium.Engine;

/// <summary>What a 2D collision callback is told about the contact.</summary>
/// <remarks>One instance describes one contact for one side for as long as the contact lasts; each physics step refreshes its point and velocity.</remarks>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
    }

    /// <summary>The collider this object touches.</summary>
    public Collider2D collider { get; }

    /// <summary>This object's own collider in the contact.</summary>
    public Collider2D otherCollider { get; }

    /// <summary>The object of the collider this object touches.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The transform of the collider this object touches.</summary>
    public Transform transform => collider.transform;

    /// <summary>A point where the two shapes meet, on the world x-y plane.</summary>
    public Vector2 point { get; internal set; }

    /// <summary>The velocity of the touched collider relative to this object's collider over the last fixed tick, in units per second.</summary>
    public Vector2 relativeVelocity { get; internal set; }
}
