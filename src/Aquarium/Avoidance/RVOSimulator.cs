using System.Numerics;

namespace QXROV;

/// <summary>The avoidance simulator: agents, obstacles, their trees, and the parallel step.</summary>
/// <remarks>
/// <para>Keeps every agent and obstacle under a number of its own (numbers are process-wide and never
/// reused), holds the defaults for new agents, the time step and the global time, owns the agent tree
/// (rebuilt every step) and the sphere-obstacle tree (rebuilt by <see cref="ProcessObstacles"/>), and
/// advances every active agent by one step in <see cref="DoStep"/>.</para>
/// <para>Main flow of a step: drop what was marked for removal; build the agent tree; phase one, every
/// active agent finds its neighbours and solves its new velocity; phase two, every active agent moves.
/// Additions take effect at once, removals at the start of the next step, so numbers and objects stay
/// valid while callers and workers use them.</para>
/// <para>Threads: every operation is called on one thread (the engine's main thread). In
/// <see cref="DoStep"/> that thread works as worker 0 of each phase, the other workers on threads of
/// the simulator's own (<see cref="WorkerTeam"/>), and the step returns when both phases are done. No lock is taken:
/// in phase one agents write only their own solver state and read what nobody writes; in phase two
/// each writes only its own motion. It must never be touched from another thread during a step.</para>
/// </remarks>
public sealed partial class RVOSimulator
{
    private static readonly RVOSimulator instance_ = new();

    /// <summary>The next agent number, shared by every simulator of the process.</summary>
    private static int s_totalID;

    /// <summary>The next obstacle number, shared by every simulator of the process.</summary>
    private static int s_obstacles_totalID;

    /// <summary>Holder of the defaults for <see cref="AddAgent(Vector3)"/>; none until <see cref="SetAgentDefaults"/>.</summary>
    private Agent? defaultAgent_;

    /// <summary>The k-d tree over every registered agent, rebuilt every step.</summary>
    public KdTree kdTree_ = new();

    /// <summary>The k-d tree over the sphere obstacles, rebuilt only by <see cref="ProcessObstacles"/>.</summary>
    public KdTree kdTreeSphereObs_ = new();

    /// <summary>The length of one step in seconds.</summary>
    internal float timeStep_;

    /// <summary>Simulated time in seconds.</summary>
    private float globalTime_;

    /// <summary>The set of agents changed since the last tree build.</summary>
    private bool agentDirty;

    /// <summary>The agent registry.</summary>
    internal Registry<Agent> agentDict_ = new();

    /// <summary>The set of obstacles changed since the last obstacle-tree build.</summary>
    private bool obstacleDirty;

    /// <summary>The obstacle registry.</summary>
    internal Registry<Obstacle> obstacleDict_ = new();

    /// <summary>How many workers <see cref="DoStep"/> creates.</summary>
    private int numWorkers_;

    /// <summary>The agent count for which the agents were last divided among the workers.</summary>
    private int workerAgentCount_;

    /// <summary>Changes whenever agents may have moved or changed velocity, or been added or removed: each step, <see cref="SetAgentPosition"/>, <see cref="SetAgentVelocity"/>, <see cref="Agent.setAllVelocity"/>, <see cref="AddAgent(Vector3)"/>, <see cref="RemoveAgent"/>, <see cref="Clear"/> and <see cref="NoteAgentsMoved"/>.</summary>
    /// <remarks>Indexes built over agent positions and velocities (a school's grid) compare it to know whether they still hold. A write to an agent's <see cref="Agent.position_"/> or <see cref="Agent.velocity_"/> field does not change it: whoever writes the fields directly calls <see cref="NoteAgentsMoved"/>.</remarks>
    internal int MotionVersion { get; private set; }

    /// <summary>Tells the indexes over agent positions that agents were moved by writing their fields directly.</summary>
    internal void NoteAgentsMoved() => MotionVersion++;

    /// <summary>Makes a simulator of its own, with empty registries, new trees and default settings.</summary>
    public RVOSimulator()
    {
        Clear();
    }

    /// <summary>The shared simulator of the process, used by the tank.</summary>
    public static RVOSimulator Instance => instance_;

    /// <summary>Drops every agent and obstacle and restores the settings; the dirty flags and the number counters stay.</summary>
    public void Clear()
    {
        agentDict_ = new Registry<Agent>();
        obstacleDict_ = new Registry<Obstacle>();
        NoteAgentsMoved();
        kdTree_ = new KdTree();
        kdTreeSphereObs_ = new KdTree();
        timeStep_ = 0.1f;
        globalTime_ = 0f;
        defaultAgent_ = null;
        numWorkers_ = DefaultWorkerCount();
        workerAgentCount_ = 0;
        DropWorkers();
        _pendingAgentRemovals = 0;
        _pendingObstacleRemovals = 0;
    }

    /// <summary>Sets how many workers the next step uses (the thread pool's minimum worker count when <paramref name="numWorkers"/> ≤ 0); the agents are divided again.</summary>
    public void SetNumWorkers(int numWorkers)
    {
        numWorkers_ = numWorkers > 0 ? numWorkers : DefaultWorkerCount();
        workerAgentCount_ = 0;
        DropWorkers();
    }

    /// <summary>The simulated time in seconds.</summary>
    public float GetGlobalTime() => globalTime_;

    /// <summary>Overwrites the simulated time.</summary>
    public void SetGlobalTime(float globalTime) => globalTime_ = globalTime;

    /// <summary>Sets the length of one step in seconds.</summary>
    public void SetTimeStep(float timeStep) => timeStep_ = timeStep;

    private static int DefaultWorkerCount()
    {
        ThreadPool.GetMinThreads(out int workerThreads, out _);
        return Math.Max(1, workerThreads);
    }

    private static KeyNotFoundException NotRegistered(string kind, int number) =>
        new($"{kind} {number} is not registered: it was never added, or a step after its removal dropped it.");
}
