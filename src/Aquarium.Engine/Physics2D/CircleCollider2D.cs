using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A circle collision shape on the x-y plane.</summary>
/// <remarks>The world radius is <see cref="radius"/> times the larger absolute x or y of the object's lossy scale.</remarks>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>The circle's radius in the object's local space.</summary>
    [field: SerializeField]
    public float radius { get; set; } = 0.5f;

    /// <summary>The circle's radius in world units.</summary>
    public float worldRadius
    {
        get
        {
            Vector3 scale = Vector3.Abs(transform.lossyScale);
            return MathF.Abs(radius) * MathF.Max(scale.X, scale.Y);
        }
    }

    /// <inheritdoc />
    public override Vector2 ClosestPoint(Vector2 worldPoint)
    {
        Vector2 centre = worldCenter;
        Vector2 away = worldPoint - centre;
        float radiusNow = worldRadius;
        if (away.LengthSquared() <= radiusNow * radiusNow) return worldPoint;
        return centre + Vector2.Normalize(away) * radiusNow;
    }
}
