using System.Numerics;
using Aquarium.Engine;

namespace QXFramework.Game.track;

/// <summary>A smooth fish swim track through a list of waypoints, open or looped, placed by its object's transform.</summary>
/// <remarks>
/// The curve is a chain of cubic Béziers, one segment per pair of neighbouring waypoints (and one from
/// the last back to the first when looped). Their inner control points are solved once so that the
/// chain has continuous first and second derivatives through every waypoint (<see cref="BezierSpline"/>);
/// the roll is interpolated the same way. Path position i + t lies on segment i at parameter t.
/// Scripts ask for positions, directions and orientations, and for the length, to move fish at a
/// constant speed with the conversions of <see cref="SplinePathBase"/>.
/// The control points are computed lazily and kept until <see cref="InvalidateDistanceCache"/>, a
/// change of <see cref="Looped"/> or of the number of waypoints; moving a waypoint is not noticed, so
/// whoever moves one invalidates afterwards. Main thread only.
/// </remarks>
public sealed class FishTrackPath : SplinePathBase
{
    /// <summary>Whether the track closes into a loop.</summary>
    public bool m_Looped;

    /// <summary>Editing-tool state; nothing at run time.</summary>
    public TrackEditor? trackEditor;

    /// <summary>The waypoints, in the track transform's local space.</summary>
    public Waypoint[] m_Waypoints = [];

    /// <summary>First inner control point of each segment (cache).</summary>
    [NonSerialized] public Waypoint[]? m_ControlPoints1;

    /// <summary>Second inner control point of each segment (cache).</summary>
    [NonSerialized] public Waypoint[]? m_ControlPoints2;

    /// <summary>The value of <see cref="Looped"/> when the control points were computed.</summary>
    [NonSerialized] public bool m_IsLoopedCache;

    /// <inheritdoc/>
    public override float MinPos => 0f;

    /// <inheritdoc/>
    public override float MaxPos
    {
        get
        {
            int count = m_Waypoints.Length;
            if (count < 2) return 0f;
            return m_Looped ? count : count - 1;
        }
    }

    /// <inheritdoc/>
    public override bool Looped => m_Looped;

    /// <summary>The length of the track in world units; computing it also fills every waypoint's <see cref="WayPointExt.distanceToStart"/>.</summary>
    public override float PathLength
    {
        get
        {
            if (!DistanceCacheIsValid()) CalWayPointData(DistanceCacheSampleStepsPerSegment);
            return base.PathLength;
        }
    }

    /// <summary>Drops the distance cache and both control point arrays.</summary>
    public override void InvalidateDistanceCache()
    {
        base.InvalidateDistanceCache();
        m_ControlPoints1 = null;
        m_ControlPoints2 = null;
    }

    /// <inheritdoc/>
    public override Vector3 EvaluatePosition(float pos)
    {
        if (m_Waypoints.Length == 0) return transform.position;
        UpdateControlPoints();
        float p = GetBoundingIndices(pos, out int indexA, out int indexB);
        Vector3 local = indexA == indexB
            ? m_Waypoints[indexA].position
            : BezierSpline.Bezier3(p - indexA, m_Waypoints[indexA].position, m_ControlPoints1![indexA].position,
                m_ControlPoints2![indexA].position, m_Waypoints[indexB].position);
        return transform.TransformPoint(local);
    }

    /// <inheritdoc/>
    public override Vector3 EvaluateTangent(float pos)
    {
        if (m_Waypoints.Length < 2) return transform.forward;
        UpdateControlPoints();
        float p = GetBoundingIndices(pos, out int indexA, out int indexB);
        Vector3 local = BezierSpline.BezierTangent3(p - indexA, m_Waypoints[indexA].position, m_ControlPoints1![indexA].position,
            m_ControlPoints2![indexA].position, m_Waypoints[indexB].position);
        return transform.TransformDirection(local);
    }

    /// <inheritdoc/>
    public override Quaternion EvaluateOrientation(float pos)
    {
        Quaternion trackRotation = transform.rotation;
        if (m_Waypoints.Length == 0) return trackRotation;
        UpdateControlPoints();
        float p = GetBoundingIndices(pos, out int indexA, out int indexB);
        float roll = indexA == indexB
            ? m_Waypoints[indexA].roll
            : BezierSpline.Bezier1(p - indexA, m_Waypoints[indexA].roll, m_ControlPoints1![indexA].roll,
                m_ControlPoints2![indexA].roll, m_Waypoints[indexB].roll);

        Vector3 tangent = EvaluateTangent(p);
        if (tangent.LengthSquared() < 1e-8f) return trackRotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, trackRotation);
        return MathEx.LookRotation(tangent, up) * MathEx.AngleAxis(roll, Vector3.UnitZ);
    }

    /// <summary>Solves the control points again when they are missing or no longer match the waypoints' count or looping.</summary>
    internal void UpdateControlPoints()
    {
        int count = m_Waypoints.Length;
        if (count < 2) return;
        if (m_Looped == m_IsLoopedCache && m_ControlPoints1 is not null && m_ControlPoints2 is not null
            && m_ControlPoints1.Length == count && m_ControlPoints2.Length == count)
            return;

        var knots = new Vector4[count];
        for (int i = 0; i < count; i++) knots[i] = m_Waypoints[i].AsVector4;
        var ctrl1 = new Vector4[count];
        var ctrl2 = new Vector4[count];
        if (m_Looped) BezierSpline.ComputeSmoothControlPointsLooped(knots, ctrl1, ctrl2);
        else BezierSpline.ComputeSmoothControlPoints(knots, ctrl1, ctrl2);

        m_ControlPoints1 = new Waypoint[count];
        m_ControlPoints2 = new Waypoint[count];
        for (int i = 0; i < count; i++)
        {
            m_ControlPoints1[i] = Waypoint.FromVector4(ctrl1[i]);
            m_ControlPoints2[i] = Waypoint.FromVector4(ctrl2[i]);
        }
        m_IsLoopedCache = m_Looped;
    }

    /// <summary>The standardised position of <paramref name="pos"/> and the waypoints of the segment it lies on.</summary>
    /// <remarks>With one waypoint both indices are 0; the end of an open track is its last segment at t = 1.</remarks>
    internal float GetBoundingIndices(float pos, out int indexA, out int indexB)
    {
        float p = StandardizePos(pos);
        int count = m_Waypoints.Length;
        if (count < 2)
        {
            indexA = indexB = 0;
            return p;
        }
        indexA = (int)MathF.Floor(p);
        if (indexA >= count)
        {
            indexA = 0;
            p -= MaxPos;
        }
        indexB = indexA + 1;
        if (indexB == count)
        {
            if (m_Looped) indexB = 0;
            else
            {
                indexA--;
                indexB--;
            }
        }
        return p;
    }

    /// <summary>Fills every waypoint's distance from the start along the curve, sampled <paramref name="stepsPerSegment"/> times per segment.</summary>
    /// <remarks>
    /// Walks the curve in steps of 1 / steps from a to b; when a waypoint k lies inside a step (⌈a⌉ = ⌊b⌋ = k),
    /// its distance is the running sum plus the straight distance from the last sample to it. The
    /// loop's end is waypoint 0 again and keeps distance 0. Distances are between world positions, so
    /// they agree with <see cref="PathLength"/> sampled at the same resolution.
    /// </remarks>
    internal void CalWayPointData(int stepsPerSegment)
    {
        int steps = Math.Max(1, stepsPerSegment);
        int stepCount = (int)MathF.Round((MaxPos - MinPos) * steps);
        Vector3 previous = EvaluatePosition(0f);
        if (stepCount < 1) return;

        int loopEnd = (int)MathF.Round(MaxPos);
        float sum = 0f;
        for (int i = 0; i < stepCount; i++)
        {
            // Each end from its own index: summing h would drift, and a step ending just short of
            // a waypoint would skip it (the last waypoint of an open track would keep a stale distance).
            float a = MinPos + (float)i / steps;
            float b = MinPos + (float)(i + 1) / steps;
            int k = (int)MathF.Ceiling(a);
            if (k > 0 && k == (int)MathF.Floor(b) && !(m_Looped && k == loopEnd))
                m_Waypoints[k].extData.distanceToStart = sum + Vector3.Distance(previous, EvaluatePosition(k));
            m_Waypoints[0].extData.distanceToStart = 0f;
            Vector3 current = EvaluatePosition(b);
            sum += Vector3.Distance(previous, current);
            previous = current;
        }
    }

    /// <summary>Resets the track to its editor default: open, two waypoints at (0, 0, −5) and (0, 0, 5), default appearance.</summary>
    public void Reset()
    {
        m_Looped = false;
        m_Waypoints =
        [
            new Waypoint { position = new Vector3(0f, 0f, -5f) },
            new Waypoint { position = new Vector3(0f, 0f, 5f) },
        ];
        m_Appearance = new PathAppearance();
        InvalidateDistanceCache();
    }
}
