using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
/// <remarks>
/// Local values are stored; world values are worked out through the parent chain on each read, so they
/// are always current and reading them costs one step per parent. Scale is applied first, then rotation,
/// then translation. Matrices use the System.Numerics row-vector layout: a point p maps to
/// <c>Vector3.Transform(p, localToWorldMatrix)</c>. Main thread only.
/// </remarks>
public partial class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>The children in sibling order.</summary>
    internal List<Transform> Children => _children;

    #region Local and world placement

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Position in world space.</summary>
    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion rotation
    {
        get
        {
            Quaternion world = _localRotation;
            for (Transform? node = _parent; node is not null; node = node._parent) world = node._localRotation * world;
            return world;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>The world scale, as the product of the local scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Vector3 scale = _localScale;
            for (Transform? node = _parent; node is not null; node = node._parent) scale *= node._localScale;
            return scale;
        }
    }

    /// <summary>World rotation as Euler angles in degrees (see <see cref="MathEx.ToEuler"/>).</summary>
    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    /// <summary>The object's forward (+z) direction in world space; setting it turns the object to face that way with world up.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's up (+y) direction in world space; setting it turns the object the shortest way.</summary>
    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The object's right (+x) direction in world space; setting it turns the object the shortest way.</summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>Sets the local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 newLocalPosition, Quaternion newLocalRotation)
    {
        _localPosition = newLocalPosition;
        localRotation = newLocalRotation;
    }

    /// <summary>The matrix from this object's local space to world space (row-vector layout).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    /// <summary>The matrix from world space to this object's local space (row-vector layout); zero when a scale is zero.</summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inverse) ? inverse : default;

    #endregion

    #region Point, direction and vector transforms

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

    #endregion

    #region Moving and turning

    /// <summary>Moves by <paramref name="translation"/>, along the object's own axes (<see cref="Space.Self"/>) or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Moves by (x, y, z) in the given space.</summary>
    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Moves by <paramref name="translation"/> along the axes of <paramref name="relativeTo"/>, or the world's when null.</summary>
    public void Translate(Vector3 translation, Transform? relativeTo) =>
        position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion turn = MathEx.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    /// <summary>Turns by Euler angles (x, y, z) in degrees.</summary>
    public void Rotate(float xDegrees, float yDegrees, float zDegrees, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xDegrees, yDegrees, zDegrees), relativeTo);

    /// <summary>Turns by <paramref name="angleDegrees"/> about <paramref name="axis"/>, an axis of the object's own space or the world's.</summary>
    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        Vector3 worldAxis = relativeTo == Space.Self ? TransformDirection(axis) : axis;
        rotation = MathEx.AngleAxis(angleDegrees, worldAxis) * rotation;
    }

    /// <summary>Turns the object about a world axis through a world point, moving and rotating it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        Quaternion turn = MathEx.AngleAxis(angleDegrees, axis);
        position = point + Vector3.Transform(position - point, turn);
        rotation = turn * rotation;
    }

    /// <summary>Turns the object so its forward points at <paramref name="worldPosition"/>, its up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(direction, worldUp);
    }

    /// <summary>Turns the object to look at <paramref name="worldPosition"/> with world up.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns the object to look at <paramref name="target"/>'s position.</summary>
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Turns the object to look at <paramref name="target"/>'s position with world up.</summary>
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    #endregion
}
