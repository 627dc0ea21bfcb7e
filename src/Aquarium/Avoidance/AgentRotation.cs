using System.Numerics;

namespace QXROV;

/// <summary>The rotation helpers of the agents' facing: y is up and forward is +z.</summary>
internal static class AgentRotation
{
    /// <summary>The facing axis of the identity rotation.</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>The up axis.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The right axis.</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);

    /// <summary>Rotates <paramref name="v"/> by <paramref name="rotation"/>; the all-zero quaternion rotates as the identity does.</summary>
    /// <remarks>
    /// v' = v + w t + q × t with t = 2 (q × v), q the vector part: the usual rotation for unit
    /// quaternions, and v itself for the zero quaternion that agents start with (unlike q v q*).
    /// </remarks>
    public static Vector3 Rotate(Quaternion rotation, Vector3 v)
    {
        var axis = new Vector3(rotation.X, rotation.Y, rotation.Z);
        Vector3 t = 2f * Vector3.Cross(axis, v);
        return v + rotation.W * t + Vector3.Cross(axis, t);
    }

    /// <summary>The rotation whose forward axis runs along <paramref name="forward"/> and whose up axis is as close to up as it can be.</summary>
    /// <remarks>
    /// Rows of the matrix are the rotated right, up and forward axes (System.Numerics multiplies row
    /// vectors). Looking straight up or down leaves no unique up axis; right then stays +x.
    /// <paramref name="forward"/> must not be zero.
    /// </remarks>
    public static Quaternion LookRotation(Vector3 forward)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(Up, f);
        float rightLengthSq = right.LengthSquared();
        right = rightLengthSq > 1e-12f ? right / MathF.Sqrt(rightLengthSq) : Right;
        Vector3 up = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>; a zero <paramref name="from"/> counts as the identity.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        if (from == default)
            from = Quaternion.Identity;
        float angle = AngleDegrees(from, to);
        if (angle == 0f)
            return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The angle between two unit rotations in degrees.</summary>
    public static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    /// <summary>Turns <paramref name="current"/> towards the direction of <paramref name="target"/> by at most <paramref name="maxRadians"/>, keeping its length.</summary>
    /// <remarks>
    /// Towards the exact opposite direction every perpendicular axis is as good as another; the axis
    /// is taken as current × up (current × right when current runs along up).
    /// </remarks>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        float length = current.Length();
        float targetLength = target.Length();
        if (length == 0f || targetLength == 0f)
            return current;
        Vector3 from = current / length;
        Vector3 to = target / targetLength;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadians)
            return to * length;
        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(from, Up);
            if (axis.LengthSquared() < 1e-12f)
                axis = Vector3.Cross(from, Right);
        }
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(from, turn) * length;
    }
}
