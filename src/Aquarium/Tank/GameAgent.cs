using System.Numerics;
using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>One fish: the bridge between its body in the scene and its agent in the avoidance simulator.</summary>
/// <remarks>
/// <para>The fish never moves itself. Once per frame the world calls <see cref="step"/>, which applies the
/// buffs, copies the simulator's position onto the transform, turns the fish towards its motion, and hands
/// the simulator the velocity the fish would like: towards a pellet, with its school, or towards its goal,
/// in that priority. The simulator's next fixed step does the moving.</para>
/// <para>The fish's own frame tick does nothing. Main thread only, but for <see cref="StepAhead"/>.</para>
/// </remarks>
public sealed partial class GameAgent : Behaviour
{
    /// <summary>Distance from the goal at or under which the fish has arrived.</summary>
    private const float ReachGoalDistance = 0.3f;

    /// <summary>Movement since the last step above which the fish turns to face it.</summary>
    private const float FacingMoveThreshold = 0.001f;

    /// <summary>The world the fish lives in; set on registration.</summary>
    [NonSerialized] public GameMainManager? gameMgr;

    /// <summary>The simulator agent number; negative while the fish has no agent.</summary>
    [NonSerialized] public int sid = -1;

    /// <summary>Where the fish swims when it neither chases feed nor schools.</summary>
    [NonSerialized] public Vector3 goalPos;

    /// <summary>The position at the previous step, for facing.</summary>
    [NonSerialized] public Vector3 lastPos;

    /// <summary>A debug line from the fish to its goal, or null.</summary>
    public LineRenderer? goalLine;

    /// <summary>Priority handed to the simulator.</summary>
    public int agentPriority;

    /// <summary>Acceleration limit; its value in force goes to the simulator each step.</summary>
    public BuffValueFloat maxAccel = new(0.1f);

    /// <summary>Cruising speed in units per second: the length of the preferred velocity.</summary>
    public BuffValueFloat speed = new(3f);

    /// <summary>Body radius; handed to the simulator at setup and read by the feed distance test and the tank's walls.</summary>
    /// <remarks>A fish with a mesh takes it from the mesh at setup (<see cref="BodyRadius"/>); the value set here is for a fish without one.</remarks>
    public float radius = 0.5f;

    /// <summary>The school the fish belongs to, or null.</summary>
    [NonSerialized] public FlockGroup? flock;

    /// <summary>The fish's agent in the simulator, taken at setup; null while it has none.</summary>
    /// <remarks>Schools read its position and velocity straight from it when they grid (or scan) their members, and the walls clamp it.</remarks>
    internal Agent? simAgent;

    /// <summary>The steering its school last planned for it (<see cref="FlockGroup.PlanSteer"/>); the school uses it only while it still holds.</summary>
    internal FlockGroup.PlannedSteer plannedSteer;

    /// <summary>The body whose material colour buffs change.</summary>
    public Renderer? bodyRenderer;

    /// <summary>Active buffs, in the order they were added.</summary>
    [NonSerialized] public List<Buff> buffs = new();

    /// <summary>The mouth point, used to reach and eat pellets.</summary>
    public Transform? mouthTr;

    /// <summary>The pellet the fish is chasing, or null.</summary>
    [NonSerialized] public Feed? chaseFeed;

    /// <summary>Extra distance under which a pellet is too close to chase.</summary>
    public float ignoreFeedMinDis = 0.3f;

    /// <summary>The fish's animator, or null.</summary>
    public Animator? bodyAnimtor;

    /// <summary>The simulator holding the fish's agent; set on registration.</summary>
    [NonSerialized] public RVOSimulator? sim_;

    /// <summary>Callbacks waiting for animator state exits, in the order they were added.</summary>
    [NonSerialized] public List<AnimationCb> animationCbList = new();

    /// <summary>Called once by the world after registration: measures the body, hands radius and priority to the simulator and applies the buffs without using up time.</summary>
    public void setup()
    {
        if (goalLine != null) goalLine.useWorldSpace = true;
        radius = BodyRadius(gameObject);
        lastPos = transform.position;
        simAgent = sim_!.getAgent(sid);
        sim_.SetAgentRadius(sid, radius);
        sim_.SetAgentPriority(sid, agentPriority);
        applyBuffs(0f);
    }

    /// <summary>One frame of the fish; see the type's remarks.</summary>
    public void step(float dt)
    {
        if (goalLine != null)
        {
            goalLine.positionCount = 2;
            goalLine.SetPosition(0, transform.position);
            goalLine.SetPosition(1, goalPos);
        }
        if (sid < 0) return;
        applyBuffs(dt);
        Move(sim_!.getAgent(sid), dt, null);
    }

    /// <summary>Whether the fish's <see cref="step"/> may run on a worker ahead of its turn in the fish loop (<see cref="FishStepsAhead"/>).</summary>
    /// <remarks>
    /// So it is when the step writes nothing but the fish's own values, its transform and its agent's
    /// preferred velocity and acceleration limit, and reads nothing else that another such step writes, and
    /// cannot fail: no debug line, no buffs (whose callbacks may do anything), no pellet chased, a registered
    /// agent, and either schooling with its steering planned (<paramref name="steerPlanned"/>) or swimming to
    /// a goal it has not reached (so the loop draws it no new goal). The transforms above the fish's are the caller's to check.
    /// </remarks>
    internal bool CanStepAhead(bool steerPlanned)
    {
        if (goalLine != null || buffs.Count > 0 || chaseFeed != null || sim_ is null || simAgent is null) return false;
        if (!sim_.TryGetAgent(sid, out Agent agent) || !ReferenceEquals(agent, simAgent)) return false;
        return isInFlock() ? steerPlanned : !isReachGoal();
    }

    /// <summary>The <see cref="step"/> of a fish that <see cref="CanStepAhead"/>, on any worker; its steering is worked out here, with the worker's <paramref name="scratch"/>.</summary>
    internal void StepAhead(float dt, FlockIndex.QueryScratch scratch)
    {
        applyBuffs(dt);
        Move(simAgent!, dt, isFlockEnable() ? flock!.PlanSteer(this, scratch) : null);
    }

    /// <summary>The step after the buffs: the transform follows the agent and faces its motion, and the agent gets the velocity the fish would like; with <paramref name="steer"/>, a schooling fish's steering worked out already.</summary>
    private void Move(Agent agent, float dt, Vector3? steer)
    {
        float currentSpeed = speed.getValue();
        Vector3 pos = agent.position_;
        Transform body = transform;
        body.position = pos;
        Vector3 vel = agent.velocity_;
        Vector3 moved = pos - lastPos;
        if (moved.Length() > FacingMoveThreshold) body.forward = moved;
        lastPos = pos;

        agent.prefVelocity_ = preferredVelocity(pos, vel, currentSpeed, dt, steer);
    }

    private Vector3 preferredVelocity(Vector3 pos, Vector3 vel, float currentSpeed, float dt, Vector3? steer)
    {
        if (chaseFeed != null)
        {
            if (chaseFeed.feedState != FeedState.Drop || !canReach(chaseFeed))
            {
                chaseFeed = null;
                return Vector3.Zero;
            }
            Vector3 feedPos = chaseFeed.transform.position;
            Vector3 mouthPos = mouthTr!.position;
            if ((feedPos - mouthPos).Length() < Feed.EatDistance)
            {
                onStartEatFeed(chaseFeed);
                return Vector3.Zero;
            }
            // Bring the mouth, not the body's centre, onto the pellet.
            float mouthOffset = Vector3.Distance(transform.position, mouthPos);
            Vector3 toFeed = feedPos - pos;
            Vector3 dir = Normalized(toFeed);
            Vector3 need = toFeed - dir * mouthOffset;
            return need.Length() < currentSpeed * dt ? need : dir * currentSpeed;
        }
        if (isFlockEnable()) return MathUtils.ClampMagnitude(vel + (steer ?? flock!.getSteer(this, pos, vel)), currentSpeed);
        if (isReachGoal()) return Vector3.Zero;
        // Near the goal the remaining displacement itself is asked for, so the fish slows as it arrives.
        Vector3 toGoal = goalPos - pos;
        return toGoal.Length() < currentSpeed * dt ? toGoal : Normalized(toGoal) * currentSpeed;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : Vector3.Zero;
    }

    /// <summary>The body radius of the fish (or fish template) <paramref name="fish"/>: half the longest side of its largest mesh as scaled in the scene, or its <see cref="radius"/> when it has no mesh.</summary>
    /// <remarks>
    /// The avoidance sphere of a fish must hold its whole body, or a school's fish swim through each other:
    /// half its length, for a fish. Meshes are taken as centred on the fish, which the lathed fish bodies
    /// are to within a few hundredths. Every mesh under the fish counts (a body, fins, eyes), so each
    /// template is measured as it is built, and a fish scaled up in its template or scene gets the larger radius.
    /// </remarks>
    public static float BodyRadius(GameObject fish)
    {
        float radius = 0f;
        foreach (MeshFilter filter in fish.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh is not { } mesh) continue;
            Vector3 size = Vector3.Abs(mesh.bounds.size * filter.transform.lossyScale);
            radius = MathF.Max(radius, 0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        }
        return radius > 0f ? radius : fish.GetComponent<GameAgent>()?.radius ?? 0f;
    }

    /// <summary>True when the simulator position is at most 0.3 from <see cref="goalPos"/>.</summary>
    public bool isReachGoal() => Vector3.Distance(getPosition(), goalPos) <= ReachGoalDistance;

    /// <summary>The agent's radius in the simulator.</summary>
    public float getRadius() => sim_!.GetAgentRadius(sid);

    /// <summary>The agent's position in the simulator.</summary>
    public Vector3 getPosition() => sim_!.GetAgentPosition(sid);

    /// <summary>The agent's velocity in the simulator.</summary>
    public Vector3 getVelocity() => sim_!.GetAgentVelocity(sid);

    /// <summary>Sets the agent's acceleration limit in the simulator.</summary>
    public void setMaxAccel(float maxAccel) => sim_!.SetAgentMaxAccel(sid, maxAccel);

    /// <summary>True when the fish is in a real group (id above 0).</summary>
    public bool isInFlock() => flock is not null && flock.groupId > 0;

    /// <summary>True when the fish schools: in a group, not scared and chasing no live pellet.</summary>
    public bool isFlockEnable() => isInFlock() && !hasBuffByName(BuffNameType.Scare) && chaseFeed == null;

    /// <summary>The fish flees: a new random free goal, a new scare buff, and the chase dropped.</summary>
    /// <remarks>The point does not bias the new goal.</remarks>
    public void scareFrom(Vector3 point)
    {
        goalPos = gameMgr!.getFineRandomPos(this);
        addBuff(new Buff_Scare());
        chaseFeed = null;
    }

    /// <summary>Sets the body's colour to the red, green and blue of <paramref name="c"/>, with alpha 100/255 whatever <paramref name="c"/>'s alpha.</summary>
    /// <remarks>The colour is the body renderer's <see cref="Renderer.instanceColor"/>, which tints its shared material:
    /// a copy of the material would take the fish out of its kind's instanced batch and draw it on its own. The colour
    /// the body had before its first change (its shade) is kept for <see cref="restoreColor"/>.</remarks>
    public void setColor(Color c)
    {
        Renderer body = bodyRenderer!;
        _ownColor ??= body.instanceColor;
        body.instanceColor = new Color(c.r, c.g, c.b, 100f / 255f);
    }

    /// <summary>Gives the body back the colour it had before <see cref="setColor"/> first changed it.</summary>
    public void restoreColor()
    {
        if (_ownColor is Color own) bodyRenderer!.instanceColor = own;
    }

    /// <summary>The body's colour before the first <see cref="setColor"/>, or null while it has not changed.</summary>
    private Color? _ownColor;

    /// <summary>"&lt;GameAgent sid={0},name={1}&gt;" with the agent number and the object's name.</summary>
    public string getDumpInfo() => string.Format("<GameAgent sid={0},name={1}>", sid, gameObject.name);

    /// <summary>The first fish on <paramref name="tr"/> or its ancestors, nearest first; null when there is none.</summary>
    public static GameAgent? getAgentContainsTransform(Transform? tr)
    {
        for (Transform? node = tr; node is not null; node = node.parent)
        {
            GameAgent? agent = node.GetComponent<GameAgent>();
            if (agent is not null) return agent;
        }
        return null;
    }

    /// <summary>Adds a callback to run when the animator leaves the state <paramref name="stateName"/>.</summary>
    public void addAnimationCb(string stateName, Action? cb, bool onlyOnce) =>
        animationCbList.Add(new AnimationCb { stateName = stateName, cb = cb, onlyOnce = onlyOnce });

    /// <summary>Runs, in the order they were added, the callbacks whose state matches the exited state; one-shot ones are dropped.</summary>
    public void onAnimationBehaviour(AnimatorStateInfo stateInfo, int layerIndex)
    {
        int index = 0;
        while (index < animationCbList.Count)
        {
            AnimationCb record = animationCbList[index];
            if (!stateInfo.IsName(record.stateName))
            {
                index++;
                continue;
            }
            Debug.Log("GameAgent onAnimation behaviour:" + record.stateName);
            record.cb?.Invoke();
            if (record.onlyOnce)
            {
                // The callback may have changed the list; drop this very record wherever it now is.
                int at = animationCbList.IndexOf(record);
                if (at >= 0) animationCbList.RemoveAt(at);
                if (at < 0 || at > index) index++;
            }
            else
            {
                index++;
            }
        }
    }
}
