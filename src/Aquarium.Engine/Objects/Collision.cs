using System.Numerics;

namespace Aquarium.Engine;

/// <summary>What a collision callback is told about the contact.</summary>
public sealed class Collision
{
    /// <summary>Describes a contact with <paramref name="collider"/>.</summary>
    public Collision(Collider collider, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>The relative speed of the two objects at the contact, in units per second.</summary>
    public Vector3 relativeVelocity { get; }
}
