using System.Numerics;

namespace Aquarium.Engine;

/// <summary>What a ray cast struck: the collider, the point, the surface normal and the distance along the ray.</summary>
public struct RaycastHit
{
    /// <summary>The collider that was hit; null when nothing was.</summary>
    public Collider? collider { get; internal set; }

    /// <summary>The world point where the ray met the collider.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>The surface normal at <see cref="point"/>, in world space.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>The distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; internal set; }

    /// <summary>The transform of the collider that was hit, or null.</summary>
    public Transform? transform => collider is null ? null : collider.transform;
}
