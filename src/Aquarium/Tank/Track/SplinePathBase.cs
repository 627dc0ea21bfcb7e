using System.Numerics;
using Aquarium.Engine;

namespace QXFramework.Game.track;

/// <summary>A curve through space that can be evaluated by path position, by distance along it, or by a normalised fraction of its length.</summary>
/// <remarks>
/// A derived path says where its curve is (<see cref="EvaluatePosition"/>, <see cref="EvaluateTangent"/>,
/// <see cref="EvaluateOrientation"/>) over the path positions <see cref="MinPos"/> … <see cref="MaxPos"/>.
/// The base keeps a distance cache: the curve sampled every 1 / <see cref="m_Resolution"/> path units,
/// with the running straight-line distance at each sample. Distances and normalised fractions are
/// converted to path positions through that cache (a binary search and a linear step between two
/// samples), so motion at a constant speed in world units is "distance += speed × dt" followed by a
/// conversion. The cache is built on first use and dropped by <see cref="InvalidateDistanceCache"/>;
/// callers that move waypoints invalidate afterwards. Main thread only.
/// </remarks>
public abstract class SplinePathBase : Behaviour
{
    /// <summary>Standardised looped positions this close to the end wrap to the start.</summary>
    private const float LoopEndEpsilon = 0.0001f;

    /// <summary>Distance samples per path unit.</summary>
    public int m_Resolution = 20;

    /// <summary>How tools draw the path.</summary>
    public PathAppearance m_Appearance = new();

    /// <summary>Running distance at each sample; sample i is at path position <see cref="MinPos"/> + i / resolution.</summary>
    private float[]? _distanceAtSample;

    /// <summary>The resolution the cache was built with.</summary>
    private int _cachedStepsPerSegment;

    /// <summary>Length of the path in world units, 0 while the cache is missing.</summary>
    private float _pathLength;

    /// <summary>The first path position.</summary>
    public abstract float MinPos { get; }

    /// <summary>The last path position; on a looped path it is the start again.</summary>
    public abstract float MaxPos { get; }

    /// <summary>Whether the path closes into a loop.</summary>
    public abstract bool Looped { get; }

    /// <summary>The world position at path position <paramref name="pos"/>.</summary>
    public abstract Vector3 EvaluatePosition(float pos);

    /// <summary>The world direction of travel at path position <paramref name="pos"/>, not normalised.</summary>
    public abstract Vector3 EvaluateTangent(float pos);

    /// <summary>The world orientation at path position <paramref name="pos"/>.</summary>
    public abstract Quaternion EvaluateOrientation(float pos);

    /// <summary>Distance samples per path unit used by the cache.</summary>
    public virtual int DistanceCacheSampleStepsPerSegment => m_Resolution;

    /// <summary>Length of the path in world units, building the distance cache when it is missing.</summary>
    public virtual float PathLength
    {
        get
        {
            if (DistanceCacheSampleStepsPerSegment < 1) return 0f;
            if (!DistanceCacheIsValid()) ResamplePath(DistanceCacheSampleStepsPerSegment);
            return _pathLength;
        }
    }

    /// <summary>True when the cache matches the current resolution, or when the path has no extent.</summary>
    public bool DistanceCacheIsValid() =>
        MaxPos == MinPos || (_distanceAtSample is not null && _cachedStepsPerSegment == DistanceCacheSampleStepsPerSegment);

    /// <summary>Drops the distance cache; the next use rebuilds it.</summary>
    public virtual void InvalidateDistanceCache()
    {
        _distanceAtSample = null;
        _cachedStepsPerSegment = 0;
        _pathLength = 0f;
    }

    /// <summary>A path position brought into range: wrapped on a looped path, clamped on an open one.</summary>
    public float StandardizePos(float pos)
    {
        float max = MaxPos;
        if (max == 0f) return 0f;
        if (Looped)
        {
            float wrapped = pos % max;
            if (wrapped < 0f) wrapped += max;
            return wrapped > max - LoopEndEpsilon ? 0f : wrapped;
        }
        return Math.Clamp(pos, MinPos, max);
    }

    /// <summary>A distance brought into 0 … <see cref="PathLength"/>: wrapped on a looped path, clamped on an open one.</summary>
    public float StandardizePathDistance(float distance)
    {
        float length = PathLength;
        if (length < 1e-4f) return 0f;
        if (Looped)
        {
            distance %= length;
            if (distance < 0f) distance += length;
        }
        return Math.Clamp(distance, 0f, length);
    }

    /// <summary>A position in <paramref name="units"/> brought into that unit's range.</summary>
    public float StandardizeUnit(float pos, PositionUnits units) => units switch
    {
        PositionUnits.PathUnits => StandardizePos(pos),
        PositionUnits.Distance => StandardizePathDistance(pos),
        _ => StandardizeNormalized(pos),
    };

    /// <summary>A position given in <paramref name="units"/> as a path position.</summary>
    public float ToNativePathUnits(float pos, PositionUnits units) => units switch
    {
        PositionUnits.PathUnits => pos,
        PositionUnits.Distance => DistanceToPos(StandardizePathDistance(pos)),
        _ => DistanceToPos(StandardizeNormalized(pos) * PathLength),
    };

    /// <summary>A path position expressed in <paramref name="units"/>.</summary>
    public float FromPathNativeUnits(float pos, PositionUnits units)
    {
        if (units == PositionUnits.PathUnits) return StandardizePos(pos);
        float distance = PosToDistance(pos);
        if (units == PositionUnits.Distance) return distance;
        float length = PathLength;
        return length < 1e-4f ? 0f : distance / length;
    }

    /// <summary>A position converted from one unit to another.</summary>
    public float ConvertUnits(float pos, PositionUnits from, PositionUnits to) =>
        from == to ? pos : FromPathNativeUnits(ToNativePathUnits(pos, from), to);

    /// <summary>The world position at a position given in <paramref name="units"/>.</summary>
    public Vector3 EvaluatePositionAtUnit(float pos, PositionUnits units) => EvaluatePosition(ToNativePathUnits(pos, units));

    /// <summary>The world direction of travel at a position given in <paramref name="units"/>.</summary>
    public Vector3 EvaluateTangentAtUnit(float pos, PositionUnits units) => EvaluateTangent(ToNativePathUnits(pos, units));

    /// <summary>The world orientation at a position given in <paramref name="units"/>.</summary>
    public Quaternion EvaluateOrientationAtUnit(float pos, PositionUnits units) => EvaluateOrientation(ToNativePathUnits(pos, units));

    /// <summary>The path position of the point on the curve nearest to <paramref name="point"/>.</summary>
    /// <param name="point">A world position.</param>
    /// <param name="startSegment">The segment to search around.</param>
    /// <param name="searchRadius">Segments to search on each side of <paramref name="startSegment"/>; below 0 searches the whole path.</param>
    /// <param name="stepsPerSegment">Coarse samples per segment before the local refinement.</param>
    /// <remarks>
    /// The coarse pass keeps the nearest sample; the refinement then halves a bracket of one coarse
    /// step on each side of it, keeping the nearer of the two quarter points, until the bracket is
    /// below a thousandth of a path unit. A curve that comes near the point twice within one coarse
    /// step may give the second-nearest approach.
    /// </remarks>
    public float FindClosestPoint(Vector3 point, int startSegment, int searchRadius, int stepsPerSegment)
    {
        float start = MinPos;
        float end = MaxPos;
        if (searchRadius >= 0)
        {
            int radius = Math.Min(searchRadius, (int)MathF.Floor(end - start) / 2);
            start = startSegment - radius;
            end = startSegment + radius + 1;
            if (!Looped)
            {
                start = MathF.Max(start, MinPos);
                end = MathF.Min(end, MaxPos);
            }
        }
        float step = 1f / Math.Max(1, stepsPerSegment);
        float best = start;
        float bestDistanceSq = float.MaxValue;
        int sampleCount = (int)MathF.Round((end - start) / step);
        for (int i = 0; i <= sampleCount; i++)
        {
            float pos = start + i * step;
            float distanceSq = Vector3.DistanceSquared(point, EvaluatePosition(pos));
            if (distanceSq < bestDistanceSq)
            {
                bestDistanceSq = distanceSq;
                best = pos;
            }
        }

        float half = step;
        while (half > 0.001f)
        {
            half *= 0.5f;
            float before = best - half;
            float after = best + half;
            if (!Looped)
            {
                before = MathF.Max(before, MinPos);
                after = MathF.Min(after, MaxPos);
            }
            float beforeSq = Vector3.DistanceSquared(point, EvaluatePosition(before));
            float afterSq = Vector3.DistanceSquared(point, EvaluatePosition(after));
            if (beforeSq < bestDistanceSq && beforeSq <= afterSq) { best = before; bestDistanceSq = beforeSq; }
            else if (afterSq < bestDistanceSq) { best = after; bestDistanceSq = afterSq; }
        }
        return StandardizePos(best);
    }

    /// <summary>The distance from the start of the path to path position <paramref name="pos"/>.</summary>
    private float PosToDistance(float pos)
    {
        float length = PathLength;
        if (length < 1e-4f || _distanceAtSample is null) return 0f;
        float sample = (StandardizePos(pos) - MinPos) * _cachedStepsPerSegment;
        int last = _distanceAtSample.Length - 1;
        int index = Math.Clamp((int)MathF.Floor(sample), 0, last);
        if (index == last) return _distanceAtSample[last];
        float t = sample - index;
        return _distanceAtSample[index] + (_distanceAtSample[index + 1] - _distanceAtSample[index]) * t;
    }

    /// <summary>The path position at a standardised distance from the start.</summary>
    private float DistanceToPos(float distance)
    {
        float length = PathLength;
        if (length < 1e-4f || _distanceAtSample is null) return MinPos;
        float[] samples = _distanceAtSample;
        // The last sample whose distance is not beyond the one asked for.
        int low = 0;
        int high = samples.Length - 1;
        while (high - low > 1)
        {
            int middle = (low + high) >> 1;
            if (samples[middle] <= distance) low = middle;
            else high = middle;
        }
        float span = samples[high] - samples[low];
        float t = span > 0f ? Math.Clamp((distance - samples[low]) / span, 0f, 1f) : 0f;
        return StandardizePos(MinPos + (low + t) / _cachedStepsPerSegment);
    }

    private float StandardizeNormalized(float fraction)
    {
        if (Looped)
        {
            fraction %= 1f;
            if (fraction < 0f) fraction += 1f;
        }
        return Math.Clamp(fraction, 0f, 1f);
    }

    /// <summary>Rebuilds the distance cache at <paramref name="stepsPerSegment"/> samples per path unit.</summary>
    private void ResamplePath(int stepsPerSegment)
    {
        InvalidateDistanceCache();
        float min = MinPos;
        float max = MaxPos;
        int sampleCount = (int)MathF.Round((max - min) * stepsPerSegment) + 1;
        var distances = new float[sampleCount];
        Vector3 previous = EvaluatePosition(min);
        float sum = 0f;
        for (int i = 1; i < sampleCount; i++)
        {
            Vector3 current = EvaluatePosition(min + (float)i / stepsPerSegment);
            sum += Vector3.Distance(previous, current);
            distances[i] = sum;
            previous = current;
        }
        _distanceAtSample = distances;
        _cachedStepsPerSegment = stepsPerSegment;
        _pathLength = sum;
    }
}
