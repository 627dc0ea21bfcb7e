using System.Numerics;

namespace QXROV;

/// <summary>Anything with a centre and a radius that a <see cref="KdTree"/> can index.</summary>
public interface SphereShape
{
    /// <summary>The centre.</summary>
    Vector3 getPosition();

    /// <summary>The radius.</summary>
    float getRadius();
}
