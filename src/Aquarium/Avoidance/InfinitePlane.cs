using System.Numerics;

namespace QXROV;

/// <summary>The plane of points x with <c>normal · x + distance = 0</c>.</summary>
public struct InfinitePlane
{
    /// <summary>The unit normal.</summary>
    public Vector3 normal;

    /// <summary>The signed distance term of the plane equation.</summary>
    public float distance;

    /// <summary>Makes the plane <c>normal · x + distance = 0</c>; <paramref name="normal"/> must be of unit length.</summary>
    public InfinitePlane(Vector3 normal, float distance)
    {
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The point of the plane closest to <paramref name="point"/>.</summary>
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - normal * (Vector3.Dot(normal, point) + distance);
}
