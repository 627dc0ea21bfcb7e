using System.Globalization;
using System.Numerics;

namespace QXROV;

/// <summary>A half-space constraint in velocity space: v satisfies it when <c>(v − point) · normal ≥ 0</c>.</summary>
public sealed class Plane
{
    /// <summary>A point on the boundary.</summary>
    public Vector3 point;

    /// <summary>The unit normal, pointing into the permitted side.</summary>
    public Vector3 normal;

    /// <summary>Makes the plane with both vectors zero.</summary>
    public Plane()
    {
    }

    /// <summary>Makes the plane of an <see cref="InfinitePlane"/>, with its point nearest the origin.</summary>
    public Plane(InfinitePlane plane)
    {
        normal = plane.normal;
        point = -plane.distance * plane.normal;
    }

    /// <summary>Makes the plane through three points, with normal <c>normalize((b − a) × (c − a))</c> and its point nearest the origin.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c) => SetThroughPoints(a, b, c);

    /// <summary>A text form: "&lt;p=(x, y, z) ,n=(x, y, z)&gt;" with three decimals per component.</summary>
    public string getDumpInfo() => "<p=" + Dump(point) + " ,n=" + Dump(normal) + ">";

    /// <summary>Overwrites this plane with the plane through three points (the three-point constructor without allocating).</summary>
    internal void SetThroughPoints(Vector3 a, Vector3 b, Vector3 c) => Set(HalfSpace.ThroughPoints(a, b, c));

    /// <summary>Overwrites both vectors with those of <paramref name="constraint"/>.</summary>
    internal void Set(in HalfSpace constraint)
    {
        point = constraint.Point;
        normal = constraint.Normal;
    }

    private static string Dump(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:f3}, {1:f3}, {2:f3})", v.X, v.Y, v.Z);
}
