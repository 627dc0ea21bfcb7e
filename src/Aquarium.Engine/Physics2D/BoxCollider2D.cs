using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A rectangle collision shape on the x-y plane that turns and scales with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>The rectangle's edge lengths in the object's local space.</summary>
    [field: SerializeField]
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>Half of the rectangle's local x edge, in world units on the x-y plane.</summary>
    internal Vector2 WorldHalfX => Flatten(transform.TransformVector(new Vector3(MathF.Abs(size.X) * 0.5f, 0f, 0f)));

    /// <summary>Half of the rectangle's local y edge, in world units on the x-y plane.</summary>
    internal Vector2 WorldHalfY => Flatten(transform.TransformVector(new Vector3(0f, MathF.Abs(size.Y) * 0.5f, 0f)));

    /// <inheritdoc />
    public override Vector2 ClosestPoint(Vector2 worldPoint)
    {
        Vector2 centre = worldCenter, halfX = WorldHalfX, halfY = WorldHalfY;
        Vector2 fromCentre = worldPoint - centre;
        return centre + halfX * Along(fromCentre, halfX) + halfY * Along(fromCentre, halfY);
    }

    // How far along `half` (as a fraction between -1 and 1) the point lies; 0 for a flat edge.
    private static float Along(Vector2 fromCentre, Vector2 half)
    {
        float lengthSquared = half.LengthSquared();
        return lengthSquared > 0f ? Math.Clamp(Vector2.Dot(fromCentre, half) / lengthSquared, -1f, 1f) : 0f;
    }

    private static Vector2 Flatten(Vector3 v) => new(v.X, v.Y);
}
