using System.Numerics;

namespace Aquarium.Engine;

public partial class Transform
{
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
}
