using System.Numerics;

namespace QXROV;

/// <summary>A constraint as the solver reads it: the velocities v with <c>(v − Point) · Normal ≥ 0</c>.</summary>
/// <remarks>
/// The value form of <see cref="Plane"/>. An agent builds its constraints as these in place, in one
/// contiguous array of its own that the linear programs walk; <see cref="Plane"/> objects are made
/// only for agents whose constraints somebody asked for.
/// </remarks>
internal readonly record struct HalfSpace(Vector3 Point, Vector3 Normal)
{
    /// <summary>The plane through three points, with normal <c>normalize((b − a) × (c − a))</c> and its point nearest the origin.</summary>
    public static HalfSpace ThroughPoints(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 normal = RVOMath.Normalize(Vector3.Cross(b - a, c - a));
        return new HalfSpace(Vector3.Dot(a, normal) * normal, normal);
    }

    /// <summary>How far <paramref name="v"/> lies outside along the normal, <c>Normal · (Point − v)</c>: above zero when it violates the constraint.</summary>
    public float Violation(Vector3 v) => Vector3.Dot(Normal, Point - v);
}
