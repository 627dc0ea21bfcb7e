using System.Numerics;
using System.Runtime.CompilerServices;

namespace QXROV;

/// <summary>The numeric conventions of the avoidance library.</summary>
public static class RVOMath
{
    /// <summary>The tolerance of the solver's comparisons.</summary>
    public const float RVO_EPSILON = 1e-5f;

    /// <summary>Degrees to radians, in single precision.</summary>
    internal const float Deg2Rad = MathF.PI / 180f;

    /// <summary>x × x.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sqr(float x) => x * x;

    /// <summary>a / |a| when |a| &gt; 1e-5, otherwise the zero vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 Normalize(Vector3 a)
    {
        float length = a.Length();
        return length > 1e-5f ? a / length : Vector3.Zero;
    }

    /// <summary>Whether two vectors differ: the squared length of their difference is at least 1e-10.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Differ(Vector3 a, Vector3 b) => (a - b).LengthSquared() >= 1e-10f;

    /// <summary>The angle between two vectors in degrees, in [0, 180]; 0 when either is (nearly) zero.</summary>
    internal static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        float cosine = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * (180f / MathF.PI);
    }
}
