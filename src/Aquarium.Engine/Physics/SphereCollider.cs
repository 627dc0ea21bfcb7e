using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A sphere collision shape around a point of its object.</summary>
/// <remarks>The world radius is <see cref="radius"/> times the largest absolute axis of the object's lossy scale.</remarks>
public sealed class SphereCollider : Collider
{
    /// <summary>Makes the collider and lists it with the physics world.</summary>
    public SphereCollider() => Physics.Register(this);

    /// <summary>The sphere's centre in the object's local space.</summary>
    [field: SerializeField]
    public Vector3 center { get; set; }

    /// <summary>The sphere's radius in the object's local space.</summary>
    [field: SerializeField]
    public float radius { get; set; } = 0.5f;

    /// <summary>The sphere's centre in world space.</summary>
    public Vector3 worldCenter => transform.TransformPoint(center);

    /// <summary>The sphere's radius in world space.</summary>
    public float worldRadius
    {
        get
        {
            Vector3 scale = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }
}
