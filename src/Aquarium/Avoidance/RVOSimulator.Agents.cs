using System.Numerics;

namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>How many agents are marked for removal, so a step without any skips the walk.</summary>
    private int _pendingAgentRemovals;

    /// <summary>Creates the default agent if needed and stores the values new agents of <see cref="AddAgent(Vector3)"/> copy.</summary>
    public void SetAgentDefaults(float neighborDist, float neighborObstDist, int maxNeighbors, float timeHorizon,
        float timeHorizonObst, float radius, float maxSpeed, float maxAccel, Vector3 velocity)
    {
        defaultAgent_ ??= new Agent(this);
        defaultAgent_.neighborDist_ = neighborDist;
        defaultAgent_.neighborObstDist_ = neighborObstDist;
        defaultAgent_.maxNeighbors_ = maxNeighbors;
        defaultAgent_.timeHorizon_ = timeHorizon;
        defaultAgent_.timeHorizonObst_ = timeHorizonObst;
        defaultAgent_.radius_ = radius;
        defaultAgent_.maxSpeed_ = maxSpeed;
        defaultAgent_.maxAccel_ = maxAccel;
        defaultAgent_.velocity_ = velocity;
    }

    /// <summary>Adds an agent with the defaults at <paramref name="position"/> and returns its number, or −1 when no defaults were set.</summary>
    public int AddAgent(Vector3 position)
    {
        Agent? defaults = defaultAgent_;
        if (defaults == null)
            return -1;
        return AddAgent(position, defaults.neighborDist_, defaults.neighborObstDist_, defaults.maxNeighbors_,
            defaults.timeHorizon_, defaults.timeHorizonObst_, defaults.radius_, defaults.maxSpeed_, defaults.maxAccel_,
            defaults.velocity_);
    }

    /// <summary>Adds an agent with the given values and returns its number; needs no defaults.</summary>
    public int AddAgent(Vector3 position, float neighborDist, float neighborObstDist, int maxNeighbors, float timeHorizon,
        float timeHorizonObst, float radius, float maxSpeed, float maxAccel, Vector3 velocity)
    {
        var agent = new Agent(this)
        {
            id_ = s_totalID++,
            maxNeighbors_ = maxNeighbors,
            maxSpeed_ = maxSpeed,
            maxAccel_ = maxAccel,
            neighborDist_ = neighborDist,
            neighborObstDist_ = neighborObstDist,
            radius_ = radius,
            timeHorizon_ = timeHorizon,
            timeHorizonObst_ = timeHorizonObst,
            velocity_ = velocity,
            position_ = position,
        };
        agentDict_.Add(agent.id_, agent);
        OnAddAgent();
        NoteAgentsMoved();
        return agent.id_;
    }

    /// <summary>Marks the agent for removal; it stays registered, usable and simulated until the next step starts.</summary>
    public void RemoveAgent(int agentNo)
    {
        Agent agent = GetRegisteredAgent(agentNo);
        if (!agent.needDelete_)
            _pendingAgentRemovals++;
        agent.needDelete_ = true;
        NoteAgentsMoved();
    }

    /// <summary>The live agent of that number.</summary>
    /// <exception cref="KeyNotFoundException">No agent of that number is registered.</exception>
    public Agent getAgent(int agentNo) => GetRegisteredAgent(agentNo);

    /// <summary>The live agent of that number, or false when none is registered.</summary>
    internal bool TryGetAgent(int agentNo, out Agent agent) => agentDict_.TryGet(agentNo, out agent);

    /// <summary>The number of registered agents, including those marked for removal.</summary>
    public int GetNumAgents() => agentDict_.Count;

    /// <summary>The size of the agent's neighbour list from the last step.</summary>
    public int GetAgentNumAgentNeighbors(int agentNo) => GetRegisteredAgent(agentNo).agentNeighbors_.Count;

    /// <summary>The number of the neighbour at position <paramref name="neighborNo"/> of the agent's list (nearest first).</summary>
    public int GetAgentAgentNeighbor(int agentNo, int neighborNo)
    {
        ReusableList<AgentNeighbor> neighbors = GetRegisteredAgent(agentNo).agentNeighbors_;
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)neighborNo, (uint)neighbors.Count, nameof(neighborNo));
        return neighbors[neighborNo].Id;
    }

    /// <summary>The size of the agent's constraint list from the last step.</summary>
    public int GetAgentNumORCAPlanes(int agentNo) => GetRegisteredAgent(agentNo).orcaPlanes_.Count;

    /// <summary>The constraint at position <paramref name="planeNo"/> of the agent's list; the live plane, overwritten by the next step.</summary>
    public Plane GetAgentORCAPlane(int agentNo, int planeNo) => GetRegisteredAgent(agentNo).GetPlaneObject(planeNo);

    /// <summary>The agent's capacity of the neighbour list.</summary>
    public int GetAgentMaxNeighbors(int agentNo) => GetRegisteredAgent(agentNo).maxNeighbors_;
    /// <summary>Sets the agent's capacity of the neighbour list.</summary>
    public void SetAgentMaxNeighbors(int agentNo, int maxNeighbors) => GetRegisteredAgent(agentNo).maxNeighbors_ = maxNeighbors;
    /// <summary>The agent's maximum speed.</summary>
    public float GetAgentMaxSpeed(int agentNo) => GetRegisteredAgent(agentNo).maxSpeed_;
    /// <summary>Sets the agent's maximum speed.</summary>
    public void SetAgentMaxSpeed(int agentNo, float maxSpeed) => GetRegisteredAgent(agentNo).maxSpeed_ = maxSpeed;
    /// <summary>The agent's preferred-speed acceleration limit.</summary>
    public float GetAgentMaxAccel(int agentNo) => GetRegisteredAgent(agentNo).maxAccel_;
    /// <summary>Sets the agent's preferred-speed acceleration limit.</summary>
    public void SetAgentMaxAccel(int agentNo, float maxAccel) => GetRegisteredAgent(agentNo).maxAccel_ = maxAccel;
    /// <summary>The agent's agent search range.</summary>
    public float GetAgentNeighborDist(int agentNo) => GetRegisteredAgent(agentNo).neighborDist_;
    /// <summary>Sets the agent's agent search range.</summary>
    public void SetAgentNeighborDist(int agentNo, float neighborDist) => GetRegisteredAgent(agentNo).neighborDist_ = neighborDist;
    /// <summary>The agent's obstacle search range.</summary>
    public float GetAgentNeighborObstDist(int agentNo) => GetRegisteredAgent(agentNo).neighborObstDist_;
    /// <summary>The agent's centre.</summary>
    public Vector3 GetAgentPosition(int agentNo) => GetRegisteredAgent(agentNo).position_;
    /// <summary>Sets the agent's centre.</summary>
    public void SetAgentPosition(int agentNo, Vector3 position)
    {
        GetRegisteredAgent(agentNo).position_ = position;
        NoteAgentsMoved();
    }

    /// <summary>The agent's preferred velocity; after a step with an acceleration limit, the limited value.</summary>
    public Vector3 GetAgentPrefVelocity(int agentNo) => GetRegisteredAgent(agentNo).prefVelocity_;
    /// <summary>Sets the agent's preferred velocity.</summary>
    public void SetAgentPrefVelocity(int agentNo, Vector3 prefVelocity) => GetRegisteredAgent(agentNo).prefVelocity_ = prefVelocity;
    /// <summary>The agent's radius.</summary>
    public float GetAgentRadius(int agentNo) => GetRegisteredAgent(agentNo).radius_;
    /// <summary>Sets the agent's radius.</summary>
    public void SetAgentRadius(int agentNo, float radius) => GetRegisteredAgent(agentNo).radius_ = radius;
    /// <summary>The agent's look-ahead for agents.</summary>
    public float GetAgentTimeHorizon(int agentNo) => GetRegisteredAgent(agentNo).timeHorizon_;
    /// <summary>Sets the agent's look-ahead for agents.</summary>
    public void SetAgentTimeHorizon(int agentNo, float timeHorizon) => GetRegisteredAgent(agentNo).timeHorizon_ = timeHorizon;
    /// <summary>The agent's look-ahead for obstacles.</summary>
    public float GetAgentTimeHorizonObst(int agentNo) => GetRegisteredAgent(agentNo).timeHorizonObst_;
    /// <summary>Sets the agent's look-ahead for obstacles.</summary>
    public void SetAgentTimeHorizonObst(int agentNo, float timeHorizonObst) => GetRegisteredAgent(agentNo).timeHorizonObst_ = timeHorizonObst;
    /// <summary>The agent's current velocity.</summary>
    public Vector3 GetAgentVelocity(int agentNo) => GetRegisteredAgent(agentNo).velocity_;
    /// <summary>Sets the agent's current velocity.</summary>
    public void SetAgentVelocity(int agentNo, Vector3 velocity)
    {
        GetRegisteredAgent(agentNo).velocity_ = velocity;
        NoteAgentsMoved();
    }
    /// <summary>Sets the agent's priority.</summary>
    public void SetAgentPriority(int agentNo, int priority) => GetRegisteredAgent(agentNo).priority = priority;

    private Agent GetRegisteredAgent(int agentNo) =>
        agentDict_.TryGet(agentNo, out Agent agent) ? agent : throw NotRegistered(nameof(Agent), agentNo);

    private void OnAddAgent() => agentDirty = true;

    private void onDelAgent() => agentDirty = true;

    /// <summary>Drops the agents marked for removal, in registry order.</summary>
    private void RemoveMarkedAgents()
    {
        if (_pendingAgentRemovals == 0)
            return;
        _pendingAgentRemovals = 0;
        Registry<Agent> registry = agentDict_;
        bool removed = false;
        for (int slot = 0; slot < registry.SlotCount; slot++)
        {
            Agent? agent = registry.ItemAt(slot);
            if (agent is { needDelete_: true })
            {
                registry.RemoveAt(slot);
                removed = true;
            }
        }
        if (removed)
            onDelAgent();
    }
}
