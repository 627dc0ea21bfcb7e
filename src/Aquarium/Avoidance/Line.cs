using System.Numerics;

namespace QXROV;

/// <summary>A line in velocity space: the points <c>point + t × direction</c>.</summary>
public sealed class Line
{
    /// <summary>The unit direction.</summary>
    public Vector3 direction;

    /// <summary>A point on the line.</summary>
    public Vector3 point;
}
