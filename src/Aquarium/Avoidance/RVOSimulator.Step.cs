using System.Numerics;

namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>The workers, created by the first step after construction, <see cref="Clear"/> or <see cref="SetNumWorkers"/>.</summary>
    private AgentWorker[]? workers_;

    /// <summary>The threads that run the workers; made with them.</summary>
    private WorkerTeam? _team;

    /// <summary>The registered agents in registry order, handed to the agent tree.</summary>
    private Agent[] _agentShapes = [];

    private int _agentShapeCount;

    /// <summary>Advances every active agent by one time step and returns the new global time.</summary>
    /// <remarks>
    /// In order: create the workers if there are none and wake them, so they are up by the time the
    /// first phase starts; drop the obstacles and agents marked for removal; divide the agents among them again if the set of agents or the worker count changed;
    /// rebuild the agent tree, whose order the workers' runs follow (its subtrees on the workers);
    /// run phase one (neighbours and new velocities) and then phase two (moves) on the workers
    /// (<see cref="WorkerTeam"/>: this thread is worker 0), each phase ending when all its agents
    /// are done. Once warm a step allocates nothing.
    /// Failures: once every agent of the phase is done or given up, the first failure (by worker
    /// index) is rethrown here with its own type and stack, the step stops there and the global time
    /// does not advance.
    /// Not reentrant.
    /// </remarks>
    public float DoStep()
    {
        if (workers_ == null)
            CreateWorkers();
        _team!.WakeHelpers(agentDict_.Count);
        RemoveMarkedObstacles();
        RemoveMarkedAgents();
        GatherPlaneObstacles();

        int agentCount = agentDict_.Count;
        if (agentDirty || workerAgentCount_ != agentCount)
        {
            workerAgentCount_ = agentCount;
            DivideAgents();
        }
        if (agentDirty || _agentShapeCount != agentCount)
            GatherAgents();
        BuildAgentTree(agentCount);
        agentDirty = false;

        _team!.RunPhase(AgentWorker.Phase.Step, agentCount);
        _team.RunPhase(AgentWorker.Phase.Update, agentCount);

        NoteAgentsMoved();
        globalTime_ += timeStep_;
        return globalTime_;
    }

    /// <summary>The number of workers, and so one past the highest worker index <see cref="RunOnWorkers"/> hands its items.</summary>
    internal int WorkerCount => numWorkers_;

    /// <summary>Runs every item of <paramref name="items"/>, 0 to <paramref name="count"/> − 1, once on the step's workers (this thread is worker 0) and returns when all are done; rethrows the first failure.</summary>
    /// <remarks>
    /// Right after a step the helpers are still looking for work, so items handed over then start at
    /// once. Items run at the same time on several threads: an item may read the simulator and
    /// whatever else nobody writes meanwhile, and write only its own data and that of its worker.
    /// Not during a step, and on the stepping thread only.
    /// </remarks>
    internal void RunOnWorkers(IWorkerItems items, int count)
    {
        if (count <= 0) return;
        if (workers_ == null)
            CreateWorkers();
        _team!.RunItems(items, count);
    }

    /// <summary>Rebuilds the agent tree: its top on this thread, the subtrees below it on the workers the step wakes, about one for each.</summary>
    /// <remarks>
    /// The top levels are the serial part (each one partitions every agent), so they are as few as
    /// give each worker a subtree; more, smaller subtrees would even out their sizes but cost more
    /// here than they save there. Without helpers the whole tree is built here.
    /// </remarks>
    private void BuildAgentTree(int agentCount)
    {
        var shapes = new ReadOnlySpan<SphereShape>(_agentShapes, 0, _agentShapeCount);
        int helpers = _team!.HelpersFor(agentCount);
        if (helpers == 0)
        {
            kdTree_.BuildAgentTree(shapes, agentDirty);
            return;
        }
        int splitLevels = BitOperations.Log2((uint)helpers) + 1;
        int subtrees = kdTree_.StartBuild(shapes, agentDirty, splitLevels);
        _team.RunItems(_subtreeBuilds ??= new SubtreeBuilds(this), subtrees);
        kdTree_.FinishBuild();
    }

    /// <summary>The subtrees of the agent tree's build in progress, as items for the workers.</summary>
    private SubtreeBuilds? _subtreeBuilds;

    private sealed class SubtreeBuilds(RVOSimulator simulator) : IWorkerItems
    {
        public void Run(int item, int worker) => simulator.kdTree_.BuildSubtree(item);
    }

    private void CreateWorkers()
    {
        var runs = new WorkerRun[numWorkers_];
        workers_ = new AgentWorker[numWorkers_];
        for (int i = 0; i < numWorkers_; i++)
            workers_[i] = new AgentWorker(this, i, runs);
        _team = new WorkerTeam(workers_);
    }

    private void DropWorkers()
    {
        _team?.Stop();
        _team = null;
        workers_ = null;
    }

    /// <summary>Gives each worker its run of the agents: the group sizes of dividing the agent numbers, in registry order, among the workers.</summary>
    private void DivideAgents()
    {
        AgentWorker[] workers = workers_!;
        var numbers = new int[agentDict_.Count];
        agentDict_.CopyIdsTo(numbers);
        List<List<int>> groups = Game.MathUtils.splitIntArray(numbers, workers.Length);
        int first = 0;
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i].config(first, groups[i].Count);
            first += groups[i].Count;
        }
    }

    private void GatherAgents()
    {
        int count = agentDict_.Count;
        if (_agentShapes.Length < count)
            _agentShapes = new Agent[Math.Max(count, _agentShapes.Length * 2)];
        else
            Array.Clear(_agentShapes, count, _agentShapeCount > count ? _agentShapeCount - count : 0);
        agentDict_.CopyTo(_agentShapes.AsSpan(0, count));
        _agentShapeCount = count;
    }
}
