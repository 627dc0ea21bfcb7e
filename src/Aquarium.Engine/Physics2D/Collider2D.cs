using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The base of the flat collision shapes, which meet each other on the x-y plane.</summary>
/// <remarks>
/// Every 2D collider lists itself with <see cref="Physics2D"/> when made. It takes part while it is enabled
/// and its object is active in the hierarchy. The z of positions is ignored.
/// </remarks>
public abstract class Collider2D : Component
{
    /// <summary>Makes the collider and lists it with the 2D physics world.</summary>
    protected Collider2D() => Physics2D.Register(this);

    /// <summary>Whether the collider takes part in the overlap checks.</summary>
    [field: SerializeField]
    public bool enabled { get; set; } = true;

    /// <summary>True for a trigger area that reports overlaps as trigger events instead of collisions.</summary>
    [field: SerializeField]
    public bool isTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space (x and y).</summary>
    [field: SerializeField]
    public Vector2 offset { get; set; }

    /// <summary>The shape's centre on the world x-y plane.</summary>
    public Vector2 worldCenter
    {
        get
        {
            Vector3 centre = transform.TransformPoint(new Vector3(offset, 0f));
            return new Vector2(centre.X, centre.Y);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="worldPoint"/> (the point itself when inside), on the world x-y plane.</summary>
    public abstract Vector2 ClosestPoint(Vector2 worldPoint);

    /// <summary>The centre seen at the previous 2D physics pass; valid while <see cref="HasLastCenter"/> is set.</summary>
    internal Vector2 LastCenter;

    /// <summary>True when the collider took part in the previous 2D physics pass.</summary>
    internal bool HasLastCenter;

    /// <summary>The centre's speed over the last fixed tick, in units per second.</summary>
    internal Vector2 Velocity;
}
