using System.Numerics;

namespace QXROV;

/// <summary>A static obstacle of the avoidance simulator: a sphere or an infinite plane.</summary>
public sealed class Obstacle : SphereShape
{
    /// <summary>The obstacle number.</summary>
    public int id;

    /// <summary>How the solver treats the obstacle, whichever <c>AddObstacle</c> form created it.</summary>
    public ObstacleType type = ObstacleType.Sphere;

    /// <summary>Set by <see cref="RVOSimulator.RemoveObstacle"/>; the next step drops the obstacle.</summary>
    internal bool needDelete;

    /// <summary>The centre of a sphere obstacle.</summary>
    public Vector3 position;

    /// <summary>The radius of a sphere obstacle.</summary>
    public float radius;

    /// <summary>The plane of a <see cref="ObstacleType.Plane"/> obstacle.</summary>
    public InfinitePlane plane;

    /// <inheritdoc/>
    public Vector3 getPosition() => position;

    /// <inheritdoc/>
    public float getRadius() => radius;
}
