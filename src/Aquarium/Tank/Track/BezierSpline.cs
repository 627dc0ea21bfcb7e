using System.Numerics;

namespace QXFramework.Game.track;

/// <summary>Cubic Bézier evaluation and the inner control points that make a chain of cubics smooth through its knots.</summary>
/// <remarks>
/// Knots are 4-vectors (position x, y, z and roll); every component is solved on its own, which
/// <see cref="Vector4"/> arithmetic does at once. Segment i runs from K[i] through P1[i] and P2[i] to K[i+1].
/// </remarks>
internal static class BezierSpline
{
    /// <summary>The open-chain factor for the first inner point of a lone segment (not exactly a third).</summary>
    private const float FirstThird = 0.33333f;

    /// <summary>The open-chain factor for the second inner point of a lone segment (not exactly two thirds).</summary>
    private const float SecondThird = 0.66666f;

    /// <summary>Largest number of knots borrowed from each end when a loop is padded into an open chain.</summary>
    private const int MaxLoopPadding = 4;

    /// <summary>The point at <paramref name="t"/> (clamped to 0 … 1) of the cubic p0, p1, p2, p3.</summary>
    public static Vector3 Bezier3(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The value at <paramref name="t"/> (clamped to 0 … 1) of the scalar cubic p0, p1, p2, p3.</summary>
    public static float Bezier1(float t, float p0, float p1, float p2, float p3)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The derivative with respect to t of the cubic p0, p1, p2, p3 at <paramref name="t"/> (clamped to 0 … 1).</summary>
    public static Vector3 BezierTangent3(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (-3f * p0 + 9f * p1 - 9f * p2 + 3f * p3) * (t * t) + (6f * p0 - 12f * p1 + 6f * p2) * t + 3f * (p1 - p0);
    }

    /// <summary>Inner control points of an open chain through <paramref name="knots"/>; entry i belongs to the segment after knot i.</summary>
    /// <remarks>
    /// With n = N − 1 segments, continuity of the first and second derivatives at the inner knots and
    /// the end conditions give the tridiagonal system for P1 (sub-diagonal a, diagonal b, super-diagonal c, right side r):
    /// <code>
    ///   2·P1[0]   +   P1[1]              = K[0]   + 2·K[1]
    ///   P1[i−1] + 4·P1[i] + P1[i+1]      = 4·K[i] + 2·K[i+1]    (i = 1 … n−2)
    ///   2·P1[n−2] + 7·P1[n−1]            = 8·K[n−1] + K[n]
    /// </code>
    /// solved by forward elimination and back substitution (the Thomas algorithm); then
    /// P2[i] = 2·K[i+1] − P1[i+1] and P2[n−1] = (K[n] + P1[n−1]) / 2. The entry of the last knot stays zero.
    /// </remarks>
    public static void ComputeSmoothControlPoints(ReadOnlySpan<Vector4> knots, Span<Vector4> ctrl1, Span<Vector4> ctrl2)
    {
        int count = knots.Length;
        ctrl1.Slice(0, count).Clear();
        ctrl2.Slice(0, count).Clear();
        if (count == 1)
        {
            ctrl1[0] = knots[0];
            ctrl2[0] = knots[0];
            return;
        }
        if (count == 2)
        {
            ctrl1[0] = knots[0] + FirstThird * (knots[1] - knots[0]);
            ctrl2[0] = knots[0] + SecondThird * (knots[1] - knots[0]);
            return;
        }

        int n = count - 1;
        var a = new float[n];
        var b = new float[n];
        var c = new float[n];
        var r = new Vector4[n];

        b[0] = 2f; c[0] = 1f; r[0] = knots[0] + 2f * knots[1];
        for (int i = 1; i < n - 1; i++)
        {
            a[i] = 1f; b[i] = 4f; c[i] = 1f;
            r[i] = 4f * knots[i] + 2f * knots[i + 1];
        }
        a[n - 1] = 2f; b[n - 1] = 7f; r[n - 1] = 8f * knots[n - 1] + knots[n];

        for (int i = 1; i < n; i++)
        {
            float m = a[i] / b[i - 1];
            b[i] -= m * c[i - 1];
            r[i] -= m * r[i - 1];
        }

        ctrl1[n - 1] = r[n - 1] / b[n - 1];
        for (int i = n - 2; i >= 0; i--)
            ctrl1[i] = (r[i] - c[i] * ctrl1[i + 1]) / b[i];

        for (int i = 0; i < n - 1; i++)
            ctrl2[i] = 2f * knots[i + 1] - ctrl1[i + 1];
        ctrl2[n - 1] = (knots[n] + ctrl1[n - 1]) * 0.5f;
    }

    /// <summary>Inner control points of a closed chain through <paramref name="knots"/>; entry N−1 is the segment back to knot 0.</summary>
    /// <remarks>
    /// The loop is padded with m = min(4, N − 1) knots from its end in front and m from its start
    /// behind, solved as an open chain, and the middle N entries are kept: far enough from the padded
    /// ends that their end conditions barely reach them.
    /// </remarks>
    public static void ComputeSmoothControlPointsLooped(ReadOnlySpan<Vector4> knots, Span<Vector4> ctrl1, Span<Vector4> ctrl2)
    {
        int count = knots.Length;
        if (count == 1)
        {
            ctrl1[0] = knots[0];
            ctrl2[0] = knots[0];
            return;
        }

        int margin = Math.Min(MaxLoopPadding, count - 1);
        int paddedCount = count + 2 * margin;
        var padded = new Vector4[paddedCount];
        for (int i = 0; i < margin; i++)
        {
            padded[i] = knots[count - margin + i];
            padded[count + margin + i] = knots[i];
        }
        knots.CopyTo(padded.AsSpan(margin));

        var paddedCtrl1 = new Vector4[paddedCount];
        var paddedCtrl2 = new Vector4[paddedCount];
        ComputeSmoothControlPoints(padded, paddedCtrl1, paddedCtrl2);
        paddedCtrl1.AsSpan(margin, count).CopyTo(ctrl1);
        paddedCtrl2.AsSpan(margin, count).CopyTo(ctrl2);
    }
}
