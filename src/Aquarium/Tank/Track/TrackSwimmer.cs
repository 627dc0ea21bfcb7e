using Aquarium.Engine;

namespace QXFramework.Game.track;

/// <summary>Swims its object along a <see cref="FishTrackPath"/> at a constant speed in world units, idling at waypoints by their idle ranges.</summary>
/// <remarks>
/// Motion is by distance: each frame the distance along the track grows by speed × dt and is turned
/// into a path position with the track's distance conversion, so the speed is the same on long and
/// short segments. On reaching a waypoint the swimmer stops there for a time drawn from its
/// <see cref="WayPointExt.idleTimeRange"/> (when enabled) and leaves at a speed drawn from its
/// <see cref="WayPointExt.idealSpeedRange"/> (when enabled). A looped track goes round for ever; an
/// open one ends at its last waypoint. Changing the track's waypoints needs
/// <see cref="SplinePathBase.InvalidateDistanceCache"/> as usual. Main thread only; no allocation per frame.
/// </remarks>
public sealed class TrackSwimmer : Behaviour
{
    /// <summary>The track to follow.</summary>
    public FishTrackPath? track;

    /// <summary>Speed in world units per second until a waypoint sets another.</summary>
    public float speed = 1.5f;

    /// <summary>Distance along the track to start from.</summary>
    public float startDistance;

    /// <summary>Distance along the track now.</summary>
    [NonSerialized] public float distance;

    /// <summary>Seconds left to idle at the waypoint just reached.</summary>
    [NonSerialized] public float idleSeconds;

    /// <summary>The waypoint the swimmer is heading for.</summary>
    [NonSerialized] public int nextWaypoint;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (track is null || track.m_Waypoints.Length == 0) return;
        float length = track.PathLength;
        distance = track.StandardizePathDistance(startDistance);
        nextWaypoint = 0;
        while (nextWaypoint < track.m_Waypoints.Length && track.m_Waypoints[nextWaypoint].extData.distanceToStart <= distance)
            nextWaypoint++;
        if (nextWaypoint == track.m_Waypoints.Length && track.Looped && length > 0f) nextWaypoint = 0;
        Place();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (track is null || track.m_Waypoints.Length < 2) return;
        if (idleSeconds > 0f)
        {
            idleSeconds -= Time.deltaTime;
            return;
        }
        Advance(speed * Time.deltaTime);
        Place();
    }

    /// <summary>Moves <paramref name="step"/> world units on; a waypoint on the way takes the rest of the step only if it sets no idle time.</summary>
    private void Advance(float step)
    {
        FishTrackPath path = track!;
        float length = path.PathLength;
        Waypoint[] waypoints = path.m_Waypoints;
        while (nextWaypoint < waypoints.Length) // past the last one only at the end of an open track
        {
            // Waypoint 0 of a loop is reached at the loop's end, one length from the start.
            float stop = nextWaypoint == 0 ? length : waypoints[nextWaypoint].extData.distanceToStart;
            if (distance + step < stop)
            {
                distance += step;
                return;
            }

            step -= stop - distance;
            WayPointExt arrived = waypoints[nextWaypoint].extData;
            distance = nextWaypoint == 0 ? 0f : stop;
            if (arrived.idleTimeRange.enabled)
                idleSeconds = Aquarium.Engine.Random.Range(arrived.idleTimeRange.min, arrived.idleTimeRange.max);
            if (arrived.idealSpeedRange.enabled)
                speed = Aquarium.Engine.Random.Range(arrived.idealSpeedRange.min, arrived.idealSpeedRange.max);
            nextWaypoint++;
            if (nextWaypoint == waypoints.Length && path.Looped) nextWaypoint = 0;
            if (idleSeconds > 0f || length <= 0f) return;
        }
    }

    /// <summary>Puts the object on the track at <see cref="distance"/>, facing along it.</summary>
    private void Place()
    {
        FishTrackPath path = track!;
        float pos = path.ToNativePathUnits(distance, PositionUnits.Distance);
        transform.SetPositionAndRotation(path.EvaluatePosition(pos), path.EvaluateOrientation(pos));
    }
}
