using System.Numerics;
using System.Runtime.InteropServices;
using QXROV;

namespace Game;

/// <summary>A school of fish: one target in the tank for every schooling member, and the steering that keeps them together.</summary>
/// <remarks>
/// <para>When the time the school should need to reach its target has run out, the group picks a new
/// target. A schooling member does not aim straight at the target: each step it takes its velocity plus
/// <see cref="getSteer"/>, four weighted terms (separation, alignment, cohesion, following the target),
/// each bounded by <see cref="maxForce"/>, the sum bounded by <see cref="maxAcc"/>.</para>
/// <para>Neighbours are looked for in a grid of the members (<see cref="FlockIndex"/>), rebuilt when the
/// simulator has moved them or the members changed, so a step of a school costs about one pass over its
/// members plus each member's few neighbours, instead of the n² distances of scanning every member. The
/// grid only narrows the candidates: each is tested exactly as the scan does and the neighbours are
/// summed in joining order, so the steering is bit for bit the scan's. Positions are each member's simulator agent, which
/// is where the fish really is: the simulator alone moves fish, and its transform only catches up at the
/// fish's next step.</para>
/// <para>The steering can be planned ahead for every schooling member at once (<see cref="ReadySteerPlan"/>,
/// then <see cref="PlanSteer"/> for each, which may run on several threads): a member's steering is then
/// the planned one as long as nothing it is worked out from has changed since (the members, the
/// simulator's agents, the target, the weights and distances, the member's own position and velocity),
/// and is worked out again otherwise, so it is always what working it out now gives. Main thread only,
/// but for the parts of a plan said to run on any thread.</para>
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

    /// <summary>Changes with every change of <see cref="_members"/>, so the grid knows when it is out of date.</summary>
    private int _membershipVersion;

    /// <summary>The members bucketed by position, for <see cref="getSteer"/>.</summary>
    [NonSerialized] private readonly FlockIndex _index = new();

    /// <summary>The room of the grid queries made on the main thread.</summary>
    [NonSerialized] private readonly FlockIndex.QueryScratch _queryScratch = new();

    /// <summary>Counts the plans, so a member's planned steering is known to be of the last one.</summary>
    private int _planRound;

    /// <summary>Who made the last plan, and which of its plans it was.</summary>
    private object? _planner;
    private int _plannerRound;

    /// <summary>The simulator of the members planned in the last plan, or null before the first.</summary>
    private RVOSimulator? _plannedSimulator;

    /// <summary>The grid the last plan's members were planned with, or null when they were planned without one.</summary>
    private FlockIndex? _plannedIndex;

    /// <summary>What the last plan worked out the steering from, besides each member's own position and velocity.</summary>
    private SteerInputs _plannedInputs;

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
        _membershipVersion++;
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
        _membershipVersion++;
        if (ReferenceEquals(ag.flock, this)) ag.flock = null;
    }

    /// <summary>The steering vector of a member: weighted separation, alignment and cohesion over its neighbours, plus following the target.</summary>
    /// <remarks>
    /// <para>Positions and velocities are the simulator's, as its last step left them (see the type's
    /// remarks), so a fish moved in the simulator is seen where it now is, whether or not its own step has
    /// run since.</para>
    /// <para>A neighbour exactly at the member's position adds no separation (its direction is undefined).</para>
    /// </remarks>
    public Vector3 getSteer(GameAgent agent) => getSteer(agent, agent.getPosition(), agent.getVelocity());

    /// <summary><see cref="getSteer(GameAgent)"/> for a member whose simulator position and velocity the caller has just read.</summary>
    internal Vector3 getSteer(GameAgent agent, Vector3 pos, Vector3 vel) =>
        IsPlanStillTrue(agent, pos, vel) ? agent.plannedSteer.Steer : Steer(agent, pos, vel, TryGetIndex(agent.sim_), _queryScratch);

    /// <summary>Readies the school for the plan <paramref name="round"/> of <paramref name="planner"/> over the agents of <paramref name="simulator"/>: notes what the steering depends on.</summary>
    /// <remarks>From here until <see cref="PlanSteer"/> has run for each planned member, nothing may change the school or the simulator's agents.
    /// <see cref="BuildPlannedIndex"/> comes next, before any <see cref="PlanSteer"/>.</remarks>
    internal void ReadySteerPlan(object planner, int round, RVOSimulator simulator)
    {
        (_planner, _plannerRound, _plannedSimulator) = (planner, round, simulator);
        _planRound++;
        _plannedIndex = null;
        _plannedInputs = CurrentInputs(simulator);
    }

    /// <summary>Builds the grid of the plan, if the school is gridded and the grid is out of date; on any thread, while nothing else uses the school.</summary>
    internal void BuildPlannedIndex() => _plannedIndex = TryGetIndex(_plannedSimulator);

    /// <summary>Whether <paramref name="fish"/> has its steering planned in the plan <paramref name="round"/> of <paramref name="planner"/>: the school was readied for it and the fish is a member that schools now, with an agent of the plan's simulator.</summary>
    /// <remarks>Reads only, so it may run on several threads at once.</remarks>
    internal bool PlansSteerOf(GameAgent fish, object planner, int round) =>
        ReferenceEquals(_planner, planner) && _plannerRound == round
        && ReferenceEquals(fish.flock, this) && ReferenceEquals(fish.sim_, _plannedSimulator) && fish.simAgent is not null
        && fish.isFlockEnable() && flockGroupDict.TryGetValue(fish.sid, out GameAgent? member) && ReferenceEquals(member, fish);

    /// <summary>Works out the steering of <paramref name="member"/>, one that <see cref="PlansSteerOf"/> says is planned, keeps it on the member and returns it.</summary>
    /// <remarks>Members' plans may run at the same time on several threads, each with a <paramref name="scratch"/> of its own: this reads the school and the simulator and writes only the member's plan.</remarks>
    internal Vector3 PlanSteer(GameAgent member, FlockIndex.QueryScratch scratch)
    {
        Agent agent = member.simAgent!;
        Vector3 pos = agent.position_, vel = agent.velocity_;
        Vector3 steer = Steer(member, pos, vel, _plannedIndex, scratch);
        member.plannedSteer = new PlannedSteer(this, _planRound, pos, vel, steer);
        return steer;
    }

    /// <summary>Whether the member's planned steering is of this school's last plan and everything it was worked out from is as it was then.</summary>
    private bool IsPlanStillTrue(GameAgent agent, Vector3 pos, Vector3 vel)
    {
        ref readonly PlannedSteer plan = ref agent.plannedSteer;
        return ReferenceEquals(plan.School, this) && plan.Round == _planRound
            && SameBits(plan.Position, pos) && SameBits(plan.Velocity, vel)
            && ReferenceEquals(agent.sim_, _plannedSimulator) && _plannedSimulator is not null
            && SteerInputs.SameBits(_plannedInputs, CurrentInputs(_plannedSimulator));
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Vector3>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Vector3>(in b)));

    private SteerInputs CurrentInputs(RVOSimulator simulator) => new()
    {
        Target = targetPosition,
        Follow = followScale,
        Separation = separationScale,
        Alignment = alignmentScale,
        Cohesion = cohesionScale,
        NeighbourDistance = neighbourDistance,
        MaxAcc = maxAcc,
        MaxForce = maxForce,
        MembershipVersion = _membershipVersion,
        MotionVersion = simulator.MotionVersion,
    };

    /// <summary>A member's steering as <see cref="getSteer"/> works it out, with neighbours from <paramref name="index"/> (current) or, without one, from a scan of every member.</summary>
    private Vector3 Steer(GameAgent agent, Vector3 pos, Vector3 vel, FlockIndex? index, FlockIndex.QueryScratch scratch)
    {
        var sums = new NeighbourSums(agent, pos, neighbourDistance * neighbourDistance);
        if (index is not null && index.FindNeighbours(pos, scratch, out ReadOnlySpan<int> neighbours))
        {
            // Neighbours all had an agent at the build; the index holds their positions and velocities.
            ReadOnlySpan<Vector3> positions = index.Positions, velocities = index.Velocities;
            foreach (int member in neighbours)
            {
                if (!ReferenceEquals(_members[member], agent)) sums.Add(positions[member], velocities[member]);
            }
        }
        else
        {
            foreach (GameAgent member in _members) sums.Add(member);
        }

        Vector3 steer = Vector3.Zero;
        int n = sums.Count;
        if (n > 0)
        {
            steer += separationScale * LimitSteer(sums.Separation / n, vel);
            steer += alignmentScale * LimitSteer(sums.Velocities / n, vel);
            Vector3 centre = (sums.Positions + pos) / (n + 1);
            steer += cohesionScale * LimitSteer(centre - pos, vel);
        }
        steer += followScale * LimitSteer(targetPosition - pos, vel);
        float length = steer.Length();
        if (length > maxAcc) steer = steer / length * maxAcc;
        return steer;
    }

    /// <summary>The grid over the members in <paramref name="simulator"/>, rebuilt first if the simulator moved them or they changed; null when the neighbour distance cannot be gridded.</summary>
    private FlockIndex? TryGetIndex(RVOSimulator? simulator)
    {
        if (!FlockIndex.CanIndex(neighbourDistance) || simulator is null) return null;
        if (!_index.IsCurrent(_membershipVersion, neighbourDistance, simulator))
            _index.Build(_members, _membershipVersion, neighbourDistance, simulator);
        return _index;
    }

    /// <summary>A member's steering worked out by a plan of its school, and the position and velocity it was worked out from.</summary>
    internal readonly record struct PlannedSteer(FlockGroup School, int Round, Vector3 Position, Vector3 Velocity, Vector3 Steer);

    /// <summary>What a school's steering is worked out from besides each member's own position and velocity; plain numbers only, so two are compared bit for bit.</summary>
    private struct SteerInputs
    {
        public Vector3 Target;
        public float Follow, Separation, Alignment, Cohesion, NeighbourDistance, MaxAcc, MaxForce;
        public int MembershipVersion, MotionVersion;

        public static bool SameBits(in SteerInputs a, in SteerInputs b) =>
            MemoryMarshal.AsBytes(new ReadOnlySpan<SteerInputs>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<SteerInputs>(in b)));
    }

    /// <summary>The sums of <see cref="getSteer"/> over the neighbours of one member, taken in the order they are added.</summary>
    private struct NeighbourSums(GameAgent self, Vector3 position, float neighbourDistanceSq)
    {
        public Vector3 Separation, Velocities, Positions;
        public int Count;

        /// <summary>Adds <paramref name="member"/> when it is another fish within the neighbour distance.</summary>
        public void Add(GameAgent member)
        {
            Agent? other = member.simAgent;
            if (!ReferenceEquals(member, self) && other is not null) Add(other.position_, other.velocity_);
        }

        /// <summary>Adds another fish at <paramref name="memberPos"/> moving at <paramref name="memberVelocity"/> when it is within the neighbour distance.</summary>
        public void Add(Vector3 memberPos, Vector3 memberVelocity)
        {
            Vector3 d = position - memberPos;
            float distSq = d.LengthSquared();
            if (distSq > neighbourDistanceSq) return;
            float dist = MathF.Sqrt(distSq);
            // A push away from the neighbour of length 1 / dist.
            if (dist > 0f) Separation += d / dist / dist;
            Velocities += memberVelocity;
            Positions += memberPos;
            Count++;
        }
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
