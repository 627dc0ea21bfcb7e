using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A box collision shape, aligned with its object's axes.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Makes the collider and lists it with the physics world.</summary>
    public BoxCollider() => Physics.Register(this);

    /// <summary>The box's centre in the object's local space.</summary>
    [field: SerializeField]
    public Vector3 center { get; set; }

    /// <summary>The box's edge lengths in the object's local space.</summary>
    [field: SerializeField]
    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>The point of the box nearest to <paramref name="worldPoint"/> (the point itself when inside), in world space.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        Vector3 local = transform.InverseTransformPoint(worldPoint);
        Vector3 half = Vector3.Abs(size) * 0.5f;
        Vector3 clamped = Vector3.Clamp(local, center - half, center + half);
        return transform.TransformPoint(clamped);
    }
}
