using System.Numerics;

namespace Aquarium.Engine;

public partial class Transform
{
    /// <summary>A point from local space to world space (scale, rotation and position).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        for (Transform? node = this; node is not null; node = node._parent)
            point = Vector3.Transform(point * node._localScale, node._localRotation) + node._localPosition;
        return point;
    }

    /// <summary>A point from world space to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        if (_parent is not null) point = _parent.InverseTransformPoint(point);
        return DivideByScale(Vector3.Transform(point - _localPosition, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>A direction from local space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    /// <summary>A direction from world space to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>A vector from local space to world space (scale and rotation, no position).</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        for (Transform? node = this; node is not null; node = node._parent)
            vector = Vector3.Transform(vector * node._localScale, node._localRotation);
        return vector;
    }

    /// <summary>A vector from world space to local space (scale and rotation, no position).</summary>
    public Vector3 InverseTransformVector(Vector3 vector)
    {
        if (_parent is not null) vector = _parent.InverseTransformVector(vector);
        return DivideByScale(Vector3.Transform(vector, Quaternion.Inverse(_localRotation)), _localScale);
    }

    // A zero scale flattens an axis; the inverse maps that axis to zero rather than infinity.
    private static Vector3 DivideByScale(Vector3 value, Vector3 scale) => new(
        scale.X == 0f ? 0f : value.X / scale.X,
        scale.Y == 0f ? 0f : value.Y / scale.Y,
        scale.Z == 0f ? 0f : value.Z / scale.Z);
}
