using System.Numerics;
using QXROV;

namespace Game;

/// <summary>A school of fish: one target in the tank for every schooling member, and the steering that keeps them together.</summary>
/// <remarks>
/// <para>When the time the school should need to reach its target has run out, the group picks a new
/// target. A schooling member does not aim straight at the target: each step it takes its velocity plus
/// <see cref="getSteer"/>, four weighted terms (separation, alignment, cohesion, following the target),
/// each bounded by <see cref="maxForce"/>, the sum bounded by <see cref="maxAcc"/>.</para>
/// <para>Neighbours are found by scanning the members, so a step of a school of n fish costs about n²
/// distance computations; the world keeps schools small (four groups). The scan reads each member's
/// simulator agent, which is where the fish really is: the simulator alone moves fish, and its transform
/// only catches up at the fish's next step. Main thread only.</para>
/// </remarks>
[Serializable]
public sealed class FlockGroup
{
    /// <summary>The countdown set by a regeneration before the school's travel time is known.</summary>
    private const float UnknownTravelSeconds = 9999f;

    /// <summary>The group's id; real groups have ids above 0.</summary>
    public int groupId;

    /// <summary>The members, keyed by their agent numbers.</summary>
    [NonSerialized] public Dictionary<int, GameAgent> flockGroupDict = new();

    /// <summary>The members in the order they joined; the hot loops walk this instead of the map.</summary>
    private readonly List<GameAgent> _members = new();

    /// <summary>The world, used to draw random positions.</summary>
    [NonSerialized] public GameMainManager? gameMgr;

    /// <summary>Weight of the follow-the-target term.</summary>
    public float followScale = 1f;

    /// <summary>Weight of the separation term.</summary>
    public float separationScale;

    /// <summary>Weight of the alignment term.</summary>
    public float alignmentScale = 1f;

    /// <summary>Weight of the cohesion term.</summary>
    public float cohesionScale;

    /// <summary>Members within this distance are neighbours.</summary>
    public float neighbourDistance = 2.2f;

    /// <summary>Strength of a random jitter; kept for scripts and templates, it enters none of the terms.</summary>
    public float randomness;

    /// <summary>Bound of the whole steering vector.</summary>
    public float maxAcc = 0.3f;

    /// <summary>Bound of each term before weighting.</summary>
    public float maxForce = 0.3f;

    /// <summary>The school's current target.</summary>
    public Vector3 targetPosition;

    /// <summary>Seconds until a new target is picked.</summary>
    public float toTargetTimeCountDown = 99999f;

    /// <summary>A group with the default weights and the id <paramref name="id"/>.</summary>
    public FlockGroup(int id) => groupId = id;

    /// <summary>Counts down and, when the school's time is up, picks a new target; then sends every schooling member to the target.</summary>
    public void step(float dt)
    {
        toTargetTimeCountDown -= dt;
        if (_members.Count == 0) return;
        if (toTargetTimeCountDown <= 0f)
        {
            toTargetTimeCountDown = 0f;
            regenTargetPosition();
        }
        foreach (GameAgent member in _members)
        {
            if (member.isFlockEnable()) member.goalPos = targetPosition;
        }
    }

    /// <summary>Picks a new free target, sends every member to it, and sets the countdown to the school's travel time at cruising speed.</summary>
    public void regenTargetPosition()
    {
        targetPosition = gameMgr!.getFineRandomPos(1f);
        toTargetTimeCountDown = UnknownTravelSeconds;
        if (_members.Count == 0) return;
        foreach (GameAgent member in _members) member.goalPos = targetPosition;
        float cruise = CruisingSpeed();
        // A school none of whose members can swim has no travel time and keeps the unknown one.
        if (cruise > 0f) toTargetTimeCountDown = Vector3.Distance(targetPosition, getAvgPosition()) / cruise;
    }

    /// <summary>The base speed of the first member, in joining order, that has one above 0; 0 when none has.</summary>
    /// <remarks>The first member's speed sets the school's pace; one that cannot swim (base speed 0) must not
    /// make the travel time infinite, which would keep the school on one target for ever.</remarks>
    private float CruisingSpeed()
    {
        foreach (GameAgent member in _members)
        {
            if (member.speed.baseValue > 0f) return member.speed.baseValue;
        }
        return 0f;
    }

    /// <summary>Adds a member and sends it to the target; the first member triggers a new target.</summary>
    public void addAgent(GameAgent ag)
    {
        if (flockGroupDict.TryGetValue(ag.sid, out GameAgent? replaced)) _members[_members.IndexOf(replaced)] = ag;
        else _members.Add(ag);
        flockGroupDict[ag.sid] = ag;
        ag.flock = this;
        ag.goalPos = targetPosition;
        if (_members.Count == 1) regenTargetPosition();
    }

    /// <summary>Removes the member with <paramref name="ag"/>'s agent number and, when this is its group, clears its group.</summary>
    /// <remarks>A fish that joined another group since keeps that one: leaving an old school must not take it out of its new one.</remarks>
    public void removeAgent(GameAgent ag)
    {
        if (flockGroupDict.Remove(ag.sid, out GameAgent? removed)) _members.Remove(removed);
        if (ReferenceEquals(ag.flock, this)) ag.flock = null;
    }

    /// <summary>The steering vector of a member: weighted separation, alignment and cohesion over its neighbours, plus following the target.</summary>
    /// <remarks>
    /// <para>Positions and velocities are the simulator's, as its last step left them (see the type's
    /// remarks), so a fish moved in the simulator is seen where it now is, whether or not its own step has
    /// run since.</para>
    /// <para>A neighbour exactly at the member's position adds no separation (its direction is undefined).</para>
    /// </remarks>
    public Vector3 getSteer(GameAgent agent)
    {
        Vector3 vel = agent.getVelocity();
        Vector3 pos = agent.getPosition();
        Vector3 sepSum = Vector3.Zero, velSum = Vector3.Zero, posSum = Vector3.Zero;
        float neighbourDistanceSq = neighbourDistance * neighbourDistance;
        int n = 0;
        foreach (GameAgent member in _members)
        {
            Agent? other = member.simAgent;
            if (ReferenceEquals(member, agent) || other is null) continue;
            Vector3 memberPos = other.position_;
            Vector3 d = pos - memberPos;
            float distSq = d.LengthSquared();
            if (distSq > neighbourDistanceSq) continue;
            float dist = MathF.Sqrt(distSq);
            // A push away from the neighbour of length 1 / dist.
            if (dist > 0f) sepSum += d / dist / dist;
            velSum += other.velocity_;
            posSum += memberPos;
            n++;
        }

        Vector3 steer = Vector3.Zero;
        if (n > 0)
        {
            steer += separationScale * LimitSteer(sepSum / n, vel);
            steer += alignmentScale * LimitSteer(velSum / n, vel);
            Vector3 centre = (posSum + pos) / (n + 1);
            steer += cohesionScale * LimitSteer(centre - pos, vel);
        }
        steer += followScale * LimitSteer(targetPosition - pos, vel);
        float length = steer.Length();
        if (length > maxAcc) steer = steer / length * maxAcc;
        return steer;
    }

    /// <summary>The mean of the members' transform positions; zero for an empty group.</summary>
    public Vector3 getAvgPosition()
    {
        if (_members.Count == 0) return Vector3.Zero;
        Vector3 sum = Vector3.Zero;
        foreach (GameAgent member in _members) sum += member.transform.position;
        return sum / _members.Count;
    }

    /// <summary>The change from <paramref name="curVelocity"/> to <paramref name="desiredVelocity"/>, at most <see cref="maxForce"/> long.</summary>
    public Vector3 LimitSteer(Vector3 desiredVelocity, Vector3 curVelocity)
    {
        Vector3 s = desiredVelocity - curVelocity;
        float length = s.Length();
        if (length >= maxForce && length > 0f) s = s / length * maxForce;
        return s;
    }
}
