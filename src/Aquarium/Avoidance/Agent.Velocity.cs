using System.Numerics;
using Aquarium.Engine;

namespace QXROV;

public sealed partial class Agent
{
    private const string BothAccelerationLimitsMessage =
        "maxAccel_ maxAccelVectorLength can't > 0 at the same time ,change maxAccelVectorLength to -1";

    /// <summary>Phase one, second half: builds the constraint planes and solves for <see cref="newVelocity_"/>.</summary>
    /// <remarks>
    /// <para>The constraints, in list order: sphere obstacles, plane obstacles, agents (nearest first),
    /// then the four turning planes. A constraint is a half-space (v − point) · normal ≥ 0 of
    /// velocities v.</para>
    /// <para>Agent constraint (van den Berg et al., "Reciprocal n-body collision avoidance", 2011, in 3D).
    /// With relPos = other − self, relVel = own − other velocity, R the sum of radii and τ the time
    /// horizon, the velocity obstacle is the cone from the origin around the sphere (relPos/τ, R/τ),
    /// cut off by that sphere. w is relVel measured from the sphere's centre, w = relVel − relPos/τ:
    /// <code>
    ///            cone                  not overlapping: project relVel on the cut-off
    ///        \        /                sphere when it lies in front of it (w · relPos &lt; 0 and
    ///         \  (●) /  ← cut-off      (w · relPos)² &gt; R² |w|²), else on the cone side at the
    ///          \    /     sphere       time tc where relVel − tc relPos touches the cone:
    ///           \  /                   tc = (b + √(b² − a c)) / a with a = |relPos|²,
    ///            \/  origin            b = relPos · relVel, c = |relVel|² − |relPos × relVel|² / (a − R²).
    /// </code>
    /// u is the smallest change of relative velocity that leaves the obstacle, along the unit w; the
    /// agent takes the share f of it (½ between equal priorities, all of it towards a higher one), so
    /// point = velocity + f u and normal = unit w. Overlapping agents use the step length instead of τ
    /// to separate within one step.</para>
    /// <para>Degenerate geometry never yields NaN: when w has no length (coincident centres with equal
    /// velocities, or a relative velocity exactly on the cone) the normal points straight away from
    /// the other centre, or along ∓x decided by the agent numbers when the centres coincide (−x for
    /// the lower number, and for sphere obstacles), so two agents always get opposite normals.</para>
    /// </remarks>
    /// <param name="scratch">The calling worker's own scratch space.</param>
    internal void ComputeNewVelocity(WorkerScratch scratch)
    {
        float t = sim_.timeStep_;
        ReusableList<HalfSpace> planes = orcaPlanes_;
        planes.Clear();
        // Room for the most planes a step can add, with a few sphere obstacles to spare, so the list
        // stops growing once warm instead of growing each time a neighbour count peaks.
        planes.EnsureCapacity(Math.Max(SphereObstacleRoom, obstacleNeighbors_.Count) + sim_.PlaneObstacles.Length + maxNeighbors_ + 4);
        float invTimeHorizonObst = 1f / timeHorizonObst_;

        AppendSphereObstaclePlanes(planes, invTimeHorizonObst, 1f / t);
        AppendPlaneObstaclePlanes(planes, invTimeHorizonObst);
        AppendAgentPlanes(planes, scratch, 1f / timeHorizon_, 1f / t);
        int angularPlaneCount = AppendAngularPlanes(planes, t);
        LimitPreferredSpeed(t);

        newVelocity_ = SolveVelocity(planes.AsSpan(), prefVelocity_, t, scratch.ProjectedPlanes);
        newVelocityWithoutAngularSpeedLimit_ = newVelocity_;
        if (angularPlaneCount > 0)
            LimitTurn(planes.AsSpan()[..(planes.Count - angularPlaneCount)], t, scratch.ProjectedPlanes);
        _planeObjects?.CopyFrom(planes.AsSpan());
    }

    private void AppendSphereObstaclePlanes(ReusableList<HalfSpace> planes, float invTimeHorizonObst, float invTimeStep)
    {
        ReadOnlySpan<ObstacleNeighbor> neighbors = obstacleNeighbors_.AsSpan();
        for (int i = 0; i < neighbors.Length; i++)
        {
            Obstacle obstacle = neighbors[i].Obstacle;
            Vector3 relPos = obstacle.position - position_;
            float combinedRadius = radius_ + obstacle.radius;
            switch (obstacle.type)
            {
                case ObstacleType.Sphere:
                    planes.Add(AvoidancePlane(relPos, velocity_, combinedRadius, invTimeHorizonObst, invTimeStep, 1f, -1f));
                    break;
                case ObstacleType.Sphere_2:
                    AppendApproachPlane(planes, relPos, combinedRadius, invTimeHorizonObst);
                    break;
                default:
                    Debug.LogError("unknow ObstacleType:" + obstacle.type);
                    break;
            }
        }
    }

    /// <summary>A <see cref="ObstacleType.Sphere_2"/> constraint: approach the centre at most at (dist − R) / τ, and not at all while overlapping.</summary>
    /// <remarks>With the centre exactly at the agent's centre every direction leads away from it, so no plane is added.</remarks>
    private static void AppendApproachPlane(ReusableList<HalfSpace> planes, Vector3 relPos, float combinedRadius, float invTimeHorizonObst)
    {
        float distSq = relPos.LengthSquared();
        if (distSq == 0f)
            return;
        float dist = MathF.Sqrt(distSq);
        Vector3 dir = relPos / dist;
        Vector3 point = distSq <= RVOMath.Sqr(combinedRadius)
            ? Vector3.Zero
            : invTimeHorizonObst * relPos - invTimeHorizonObst * combinedRadius * dir;
        planes.Add(new HalfSpace(point, -dir));
    }

    /// <summary>The plane obstacles, every step and whatever <see cref="obstacleCheckEnable"/> says.</summary>
    /// <remarks>An agent whose centre lies on the plane (or within its radius of it) takes the plane's own normal, so no division by its distance is needed.</remarks>
    private void AppendPlaneObstaclePlanes(ReusableList<HalfSpace> planes, float invTimeHorizonObst)
    {
        ReadOnlySpan<InfinitePlane> obstaclePlanes = sim_.PlaneObstacles;
        float radiusSq = RVOMath.Sqr(radius_);
        float rangeSq = RVOMath.Sqr(neighborObstDist_);
        for (int i = 0; i < obstaclePlanes.Length; i++)
        {
            Vector3 relPos = obstaclePlanes[i].ClosestPointOnPlane(position_) - position_;
            float distSq = relPos.LengthSquared();
            if (distSq <= radiusSq)
            {
                planes.Add(new HalfSpace(Vector3.Zero, obstaclePlanes[i].normal));
            }
            else if (distSq <= rangeSq)
            {
                Vector3 dir = relPos / MathF.Sqrt(distSq);
                planes.Add(new HalfSpace(invTimeHorizonObst * (relPos - radius_ * dir), -dir));
            }
        }
    }

    /// <summary>The agent constraints, nearest neighbour first; also keeps the neighbours, by number, for <see cref="RVOSimulator.GetAgentAgentNeighbor"/>.</summary>
    private void AppendAgentPlanes(ReusableList<HalfSpace> planes, WorkerScratch scratch, float invTimeHorizon, float invTimeStep)
    {
        ReadOnlySpan<NearbyShape> nearest = scratch.Nearest.AsSpan(0, scratch.NearestCount);
        KdTree tree = sim_.kdTree_;
        agentNeighbors_.Clear();
        agentNeighbors_.EnsureCapacity(nearest.Length);
        for (int i = 0; i < nearest.Length; i++)
        {
            // The walk took only agents (see ComputeNeighbors). The tree read their fields just
            // before the step, and none of them changes before the moves.
            int index = nearest[i].Index;
            ref readonly KdTree.AgentSnapshot other = ref tree.AgentAt(index);
            agentNeighbors_.Add(new AgentNeighbor(nearest[i].DistanceSq, other.Id));
            if (priority > other.Priority)
                continue;
            float share = priority == other.Priority ? 0.5f : 1f;
            float tieSign = id_ < other.Id ? -1f : 1f;
            planes.Add(AvoidancePlane(tree.CentreAt(index) - position_, velocity_ - other.Velocity,
                radius_ + other.Radius, invTimeHorizon, invTimeStep, share, tieSign));
        }
    }

    /// <summary>The agent constraint derived on <see cref="ComputeNewVelocity"/>; <paramref name="tieSign"/> picks ±x when nothing else separates two agents.</summary>
    private HalfSpace AvoidancePlane(Vector3 relPos, Vector3 relVel, float combinedRadius,
        float invTimeHorizon, float invTimeStep, float share, float tieSign)
    {
        float distSq = relPos.LengthSquared();
        float combinedRadiusSq = RVOMath.Sqr(combinedRadius);
        Vector3 unitW;
        Vector3 u;
        if (distSq > combinedRadiusSq)
        {
            Vector3 w = relVel - invTimeHorizon * relPos;
            float wLengthSq = w.LengthSquared();
            float dot = Vector3.Dot(w, relPos);
            if (dot < 0f && dot * dot > combinedRadiusSq * wLengthSq)
            {
                float wLength = MathF.Sqrt(wLengthSq);
                unitW = w / wLength;
                u = (combinedRadius * invTimeHorizon - wLength) * unitW;
            }
            else
            {
                float a = distSq;
                float b = Vector3.Dot(relPos, relVel);
                float c = relVel.LengthSquared() - Vector3.Cross(relPos, relVel).LengthSquared() / (distSq - combinedRadiusSq);
                // Rounding can push the discriminant a hair below zero on the cone's edge.
                float tc = (b + MathF.Sqrt(MathF.Max(0f, b * b - a * c))) / a;
                w = relVel - tc * relPos;
                float wLength = w.Length();
                unitW = wLength > 0f ? w / wLength : AwayDirection(relPos, tieSign);
                u = (combinedRadius * tc - wLength) * unitW;
            }
        }
        else
        {
            Vector3 w = relVel - invTimeStep * relPos;
            float wLength = w.Length();
            unitW = wLength > 0f ? w / wLength : AwayDirection(relPos, tieSign);
            u = (combinedRadius * invTimeStep - wLength) * unitW;
        }
        return new HalfSpace(velocity_ + share * u, unitW);
    }

    /// <summary>The normal of a constraint whose w vanished: away from the other centre, or ±x when the centres coincide.</summary>
    private static Vector3 AwayDirection(Vector3 relPos, float tieSign)
    {
        float distSq = relPos.LengthSquared();
        return distSq > 0f ? -relPos / MathF.Sqrt(distSq) : new Vector3(tieSign, 0f, 0f);
    }

    /// <summary>Adds the four planes of the turning pyramid and returns how many planes were added (0 or 4).</summary>
    /// <remarks>
    /// <para>The pyramid's four edges A, D, B, C lie maxAngle = <see cref="maxAngularSpeed_"/> × t
    /// away from the facing fwd, towards ∓side and ±up2 (side = fwd × up, or fwd × right when that
    /// vanishes; up2 = fwd × side). Each plane runs through the origin and two neighbouring edges:
    /// (C, A), (A, D), (D, B), (B, C). With k = tan(maxAngle) an edge is fwd ± k·side; here it is
    /// scaled by cos(maxAngle) to cos·fwd ± sin·side, which spans the same plane and stays finite at
    /// exactly 90 degrees, where the pyramid opens into the half-space in front of the agent.
    /// side and up2 are made unit so the edges really lie maxAngle off fwd when fwd is tilted
    /// towards up. More than 90 degrees per step is refused with a warning and no planes.</para>
    /// </remarks>
    private int AppendAngularPlanes(ReusableList<HalfSpace> planes, float t)
    {
        if (!(maxAngularSpeed_ > 0f))
            return 0;
        float maxAngle = maxAngularSpeed_ * t;
        if (maxAngle > 90f)
        {
            Debug.LogWarningFormat("maxAngularSpeed_ is too large :{0:f3}", maxAngularSpeed_);
            return 0;
        }

        Vector3 fwd = AgentRotation.Rotate(direction_, AgentRotation.Forward);
        Vector3 side = Vector3.Cross(fwd, AgentRotation.Up);
        if (!RVOMath.Differ(side, Vector3.Zero))
            side = Vector3.Cross(fwd, AgentRotation.Right);
        fwd = Vector3.Normalize(fwd);
        side = Vector3.Normalize(side);
        Vector3 up2 = Vector3.Normalize(Vector3.Cross(fwd, side));

        if (maxAngle != _pyramidAngle)
        {
            // The turn per step rarely changes, so its cosine and sine are kept from step to step.
            float radians = maxAngle * RVOMath.Deg2Rad;
            (_pyramidAngle, _pyramidCos, _pyramidSin) = (maxAngle, MathF.Max(0f, MathF.Cos(radians)), MathF.Sin(radians));
        }
        Vector3 along = _pyramidCos * fwd;
        float across = _pyramidSin;
        Vector3 a = along - across * side;
        Vector3 b = along + across * side;
        Vector3 c = along + across * up2;
        Vector3 d = along - across * up2;
        planes.Add(HalfSpace.ThroughPoints(Vector3.Zero, c, a));
        planes.Add(HalfSpace.ThroughPoints(Vector3.Zero, a, d));
        planes.Add(HalfSpace.ThroughPoints(Vector3.Zero, d, b));
        planes.Add(HalfSpace.ThroughPoints(Vector3.Zero, b, c));
        return 4;
    }

    /// <summary>Rate-limits the preferred speed by <see cref="maxAccel_"/>; the direction follows the owner at once.</summary>
    private void LimitPreferredSpeed(float t)
    {
        if (maxAccel_ > 0f)
        {
            if (maxAccelVectorLength > 0f)
            {
                maxAccelVectorLength = -1f;
                Debug.LogError(BothAccelerationLimitsMessage);
            }
            float speed = MoveTowards(lastPrefVelocity_.Length(), prefVelocity_.Length(), maxAccel_ * t);
            Vector3 heading = prefVelocity_.Length() > 0f ? prefVelocity_ : lastPrefVelocity_;
            prefVelocity_ = RVOMath.Normalize(heading) * speed;
        }
        lastPrefVelocity_ = prefVelocity_;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + maxDelta * MathF.Sign(target - current);

    /// <summary>The turning post-processing, run when the turning planes were added.</summary>
    /// <remarks>
    /// want is the velocity solved without the turning planes. When it differs from the limited
    /// velocity, the agent either stops to rotate in place (<see cref="rotateInPlaceEnable"/>), or
    /// swings its facing towards want (away from it while the goal lies inside one of its two
    /// turning circles) by at most ω t, slowed by <see cref="velocityPercentWhenAngle180"/> as the
    /// angle grows, and solves again without the turning planes.
    /// </remarks>
    private void LimitTurn(ReadOnlySpan<HalfSpace> basePlanes, float t, ReusableList<HalfSpace> scratch)
    {
        Vector3 want = basePlanes.Length > 0 ? SolveVelocity(basePlanes, prefVelocity_, t, scratch) : prefVelocity_;
        newVelocityWithoutAngularSpeedLimit_ = want;
        if (!(want.LengthSquared() > RVOMath.RVO_EPSILON && RVOMath.Differ(want, newVelocity_)))
            return;

        if (rotateInPlaceEnable)
        {
            if (newVelocity_.LengthSquared() > RVOMath.RVO_EPSILON
                && RVOMath.AngleDegrees(want, newVelocity_) > maxMoveAngleWhenAngularSpeedLimit_)
                newVelocity_ = Vector3.Zero;
            return;
        }

        Vector3 fwd = AgentRotation.Rotate(direction_, AgentRotation.Forward);
        float angle = RVOMath.AngleDegrees(fwd, want);
        float angularSpeed = maxAngularSpeed_ * RVOMath.Deg2Rad;
        bool near = IsTurningTowardsGoal(fwd, angularSpeed);
        useNearTurnCircle = near;
        Vector3 target = near ? want : -want;
        Vector3 turned = AgentRotation.RotateTowards(fwd * want.Length(), target, angularSpeed * t);
        turned *= 1f + (velocityPercentWhenAngle180 - 1f) * Math.Clamp(angle / 180f, 0f, 1f);
        newVelocity_ = basePlanes.Length > 0 ? SolveVelocity(basePlanes, turned, t, scratch) : turned;
    }

    /// <summary>The near-turn test: false while the goal lies inside one of the two turning circles, with a hysteresis of ±0.2.</summary>
    /// <remarks>
    /// The circles have radius r = speed / ω and touch the agent, their centres at ±r (axis × fwd),
    /// where axis is the normal of the plane through the agent, its facing and the goal. A turning
    /// speed so small that r cannot be represented counts as no circle at all (true).
    /// </remarks>
    private bool IsTurningTowardsGoal(Vector3 fwd, float angularSpeed)
    {
        if (!goalPositionEnable)
            return true;
        float turnRadius = prefVelocity_.Length() / angularSpeed;
        if (!float.IsFinite(turnRadius))
            return true;
        Vector3 toGoal = goalPosition - position_;
        Vector3 unitFwd = RVOMath.Normalize(fwd);
        Vector3 unitToGoal = RVOMath.Normalize(toGoal);
        bool parallel = !RVOMath.Differ(unitFwd, unitToGoal) || !RVOMath.Differ(unitFwd, -unitToGoal);
        Vector3 axis = parallel
            ? AgentRotation.Rotate(direction_, AgentRotation.Up)
            : RVOMath.Normalize(Vector3.Cross(fwd, toGoal));
        Vector3 centre1 = turnRadius * Vector3.Cross(axis, fwd);
        Vector3 centre2 = -centre1;
        float threshold = useNearTurnCircle ? turnRadius - 0.2f : turnRadius + 0.2f;
        return (toGoal - centre2).Length() >= threshold && (toGoal - centre1).Length() >= threshold;
    }
}
