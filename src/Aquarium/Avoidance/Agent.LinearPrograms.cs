using System.Numerics;

namespace QXROV;

public sealed partial class Agent
{
    /// <summary>Solves one constraint list for the velocity nearest <paramref name="prefVelocity"/> inside the speed sphere and, when on, the acceleration sphere.</summary>
    /// <remarks>
    /// The programs work in velocity space: the speed sphere has centre 0 and radius
    /// <see cref="maxSpeed_"/>; the acceleration sphere has centre <see cref="velocity_"/> and radius
    /// <see cref="maxAccelVectorLength"/> × t and exists only when that is above zero. A plane is
    /// violated by v when normal · (point − v) &gt; 0. <see cref="LinearProgram3"/> adds the planes one
    /// by one and re-optimises only when the current result violates the new one; when it meets a
    /// plane it cannot satisfy, <see cref="LinearProgram4"/> returns the velocity that violates the
    /// remaining planes least.
    /// </remarks>
    private Vector3 SolveVelocity(ReadOnlySpan<HalfSpace> planes, Vector3 prefVelocity, float t, ReusableList<HalfSpace> scratch)
    {
        float radius2 = maxAccelVectorLength * t;
        Vector3 result = default;
        int fail = LinearProgram3(planes, maxSpeed_, radius2, velocity_, prefVelocity, false, ref result);
        if (fail < planes.Length)
            LinearProgram4(planes, fail, maxSpeed_, radius2, velocity_, scratch, ref result);
        return result;
    }

    /// <summary>Optimises on a line subject to the planes before <paramref name="planeNo"/>; false when the line leaves the feasible region.</summary>
    private static bool LinearProgram1(ReadOnlySpan<HalfSpace> planes, int planeNo, Vector3 linePoint, Vector3 lineDirection,
        float radius, float radius2, Vector3 center2, Vector3 optVelocity, bool directionOpt, ref Vector3 result)
    {
        float dot = Vector3.Dot(linePoint, lineDirection);
        float discriminant = dot * dot + radius * radius - linePoint.LengthSquared();
        if (discriminant < 0f)
            return false;
        float root = MathF.Sqrt(discriminant);
        float tLeft = -dot - root;
        float tRight = -dot + root;

        if (radius2 > 0f)
        {
            Vector3 rel = linePoint - center2;
            float dot2 = Vector3.Dot(rel, lineDirection);
            float discriminant2 = dot2 * dot2 + radius2 * radius2 - rel.LengthSquared();
            if (discriminant2 < 0f)
                return false;
            float root2 = MathF.Sqrt(discriminant2);
            tLeft = MathF.Max(tLeft, -dot2 - root2);
            tRight = MathF.Min(tRight, -dot2 + root2);
            if (tLeft > tRight)
                return false;
        }

        for (int i = 0; i < planeNo; i++)
        {
            ref readonly HalfSpace plane = ref planes[i];
            float numerator = Vector3.Dot(plane.Point - linePoint, plane.Normal);
            float denominator = Vector3.Dot(lineDirection, plane.Normal);
            if (denominator * denominator <= RVOMath.RVO_EPSILON)
            {
                // The line runs parallel to the plane: either wholly inside it or wholly outside.
                if (numerator > 0f)
                    return false;
                continue;
            }
            float tPlane = numerator / denominator;
            if (denominator >= 0f)
                tLeft = MathF.Max(tLeft, tPlane);
            else
                tRight = MathF.Min(tRight, tPlane);
            if (tLeft > tRight)
                return false;
        }

        if (directionOpt)
        {
            result = Vector3.Dot(optVelocity, lineDirection) > 0f
                ? linePoint + tRight * lineDirection
                : linePoint + tLeft * lineDirection;
        }
        else
        {
            float tOpt = Math.Clamp(Vector3.Dot(lineDirection, optVelocity - linePoint), tLeft, tRight);
            result = linePoint + tOpt * lineDirection;
        }
        return true;
    }

    /// <summary>Optimises on plane <paramref name="planeNo"/> subject to the planes before it; false when that is infeasible.</summary>
    private static bool LinearProgram2(ReadOnlySpan<HalfSpace> planes, int planeNo, float radius, float radius2,
        Vector3 center2, Vector3 optVelocity, bool directionOpt, ref Vector3 result)
    {
        ref readonly HalfSpace plane = ref planes[planeNo];
        float planeDist = Vector3.Dot(plane.Point, plane.Normal);
        float radiusSq = radius * radius;
        if (planeDist * planeDist > radiusSq)
            return false;

        Vector3 planeCenter2 = default;
        float planeRadiusSq2 = 0f;
        if (radius2 > 0f)
        {
            float planeDist2 = Vector3.Dot(plane.Point - center2, plane.Normal);
            if (planeDist2 * planeDist2 > radius2 * radius2)
                return false;
            planeCenter2 = center2 + planeDist2 * plane.Normal;
            planeRadiusSq2 = radius2 * radius2 - planeDist2 * planeDist2;
        }

        float planeRadiusSq = radiusSq - planeDist * planeDist;
        Vector3 planeCenter = planeDist * plane.Normal;

        if (directionOpt)
        {
            Vector3 planeOpt = optVelocity - Vector3.Dot(optVelocity, plane.Normal) * plane.Normal;
            float planeOptLengthSq = planeOpt.LengthSquared();
            result = planeOptLengthSq <= RVOMath.RVO_EPSILON
                ? planeCenter
                : planeCenter + MathF.Sqrt(planeRadiusSq / planeOptLengthSq) * planeOpt;
        }
        else
        {
            result = optVelocity + Vector3.Dot(plane.Point - optVelocity, plane.Normal) * plane.Normal;
            if (result.LengthSquared() > radiusSq)
                result = PullInside(result, planeCenter, planeRadiusSq);
        }

        if (radius2 > 0f && (result - planeCenter2).LengthSquared() > planeRadiusSq2)
            result = PullInside(result, planeCenter2, planeRadiusSq2);

        for (int i = 0; i < planeNo; i++)
        {
            ref readonly HalfSpace previous = ref planes[i];
            if (previous.Violation(result) <= 0f)
                continue;
            Vector3 cross = Vector3.Cross(previous.Normal, plane.Normal);
            if (cross.LengthSquared() <= RVOMath.RVO_EPSILON)
                return false; // Parallel planes, and the result lies outside the earlier one.
            Vector3 lineDirection = RVOMath.Normalize(cross);
            Vector3 lineNormal = Vector3.Cross(lineDirection, plane.Normal);
            Vector3 linePoint = plane.Point
                + (Vector3.Dot(previous.Point - plane.Point, previous.Normal) / Vector3.Dot(lineNormal, previous.Normal)) * lineNormal;
            if (!LinearProgram1(planes, i, linePoint, lineDirection, radius, radius2, center2, optVelocity, directionOpt, ref result))
                return false;
        }
        return true;
    }

    /// <summary>Moves <paramref name="point"/> onto the circle of squared radius <paramref name="radiusSq"/> around <paramref name="center"/>, along the line from the centre.</summary>
    /// <remarks>A point at the very centre stays there: it is inside already, and the direction is undefined.</remarks>
    private static Vector3 PullInside(Vector3 point, Vector3 center, float radiusSq)
    {
        Vector3 offset = point - center;
        float offsetLengthSq = offset.LengthSquared();
        return offsetLengthSq > 0f ? center + MathF.Sqrt(radiusSq / offsetLengthSq) * offset : point;
    }

    /// <summary>Adds the planes one by one; returns the index of the first plane it could not satisfy, or the plane count.</summary>
    private static int LinearProgram3(ReadOnlySpan<HalfSpace> planes, float radius, float radius2, Vector3 center2,
        Vector3 optVelocity, bool directionOpt, ref Vector3 result)
    {
        if (directionOpt)
            result = optVelocity * radius;
        else if (optVelocity.LengthSquared() > radius * radius)
            result = RVOMath.Normalize(optVelocity) * radius;
        else
            result = optVelocity;

        if (radius2 > 0f)
        {
            Vector3 offset = result - center2;
            float offsetLength = offset.Length();
            if (offsetLength > radius2)
                result = center2 + radius2 * offset / offsetLength;
        }

        for (int i = 0; i < planes.Length; i++)
        {
            if (planes[i].Violation(result) <= 0f)
                continue;
            Vector3 kept = result;
            if (!LinearProgram2(planes, i, radius, radius2, center2, optVelocity, directionOpt, ref result))
            {
                result = kept;
                return i;
            }
        }
        return planes.Length;
    }

    /// <summary>The least-violation fallback from plane <paramref name="beginPlane"/> on.</summary>
    /// <remarks>
    /// For each plane still violated by more than the current worst distance, the earlier planes are
    /// projected onto it (each becomes the bisecting plane of the two, through their intersection
    /// line) and the velocity that goes farthest along its normal inside them is taken.
    /// The projected planes go into <paramref name="projected"/>, the worker's scratch list.
    /// </remarks>
    private static void LinearProgram4(ReadOnlySpan<HalfSpace> planes, int beginPlane, float radius, float radius2,
        Vector3 center2, ReusableList<HalfSpace> projected, ref Vector3 result)
    {
        projected.EnsureCapacity(planes.Length);
        float distance = 0f;
        for (int i = beginPlane; i < planes.Length; i++)
        {
            ref readonly HalfSpace plane = ref planes[i];
            if (!(plane.Violation(result) > distance))
                continue;

            projected.Clear();
            for (int j = 0; j < i; j++)
            {
                ref readonly HalfSpace other = ref planes[j];
                Vector3 cross = Vector3.Cross(other.Normal, plane.Normal);
                Vector3 point;
                if (cross.LengthSquared() <= RVOMath.RVO_EPSILON)
                {
                    if (Vector3.Dot(plane.Normal, other.Normal) > 0f)
                        continue; // Same direction: the other plane adds nothing here.
                    point = 0.5f * (plane.Point + other.Point);
                }
                else
                {
                    Vector3 lineNormal = Vector3.Cross(cross, plane.Normal);
                    point = plane.Point
                        + (Vector3.Dot(other.Point - plane.Point, other.Normal) / Vector3.Dot(lineNormal, other.Normal)) * lineNormal;
                }
                projected.Add(new HalfSpace(point, RVOMath.Normalize(other.Normal - plane.Normal)));
            }

            Vector3 kept = result;
            if (LinearProgram3(projected.AsSpan(), radius, radius2, center2, plane.Normal, true, ref result) < projected.Count)
                result = kept;
            distance = plane.Violation(result);
        }
    }
}
