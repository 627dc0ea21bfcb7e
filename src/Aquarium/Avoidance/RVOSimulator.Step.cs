using System.Runtime.ExceptionServices;

namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>One completion event per worker; worker i signals event i.</summary>
    private ManualResetEventSlim[]? doneEvents_;

    /// <summary>The workers, created by the first step after construction, <see cref="Clear"/> or <see cref="SetNumWorkers"/>.</summary>
    private AgentWorker[]? workers_;

    /// <summary>Worker i's run of agents of the current phase, made with the workers.</summary>
    internal WorkerRun[]? workerRuns_;

    /// <summary>The registered agents in registry order, handed to the agent tree.</summary>
    private Agent[] _agentShapes = [];

    private int _agentShapeCount;

    /// <summary>Advances every active agent by one time step and returns the new global time.</summary>
    /// <remarks>
    /// In order: drop the obstacles and agents marked for removal; create the workers if there are
    /// none; divide the agents among them again if the set of agents or the worker count changed;
    /// rebuild the agent tree, whose order the workers' runs follow; run phase one (neighbours and new velocities) and then phase two (moves)
    /// as one thread-pool work item per worker, waiting each time for every worker's event. Once warm
    /// a step allocates nothing.
    /// Failures: a worker that throws still signals its event; once every worker of the phase is done,
    /// the first failure (by worker index) is rethrown here with its own type and stack, the step
    /// stops there and the global time does not advance.
    /// Not reentrant, and the calling thread must not be one that a phase's work waits for.
    /// </remarks>
    public float DoStep()
    {
        RemoveMarkedObstacles();
        RemoveMarkedAgents();
        GatherPlaneObstacles();
        if (workers_ == null)
            CreateWorkers();

        int agentCount = agentDict_.Count;
        if (agentDirty || workerAgentCount_ != agentCount)
        {
            workerAgentCount_ = agentCount;
            DivideAgents();
        }
        if (agentDirty || _agentShapeCount != agentCount)
            GatherAgents();
        kdTree_.BuildAgentTree(new ReadOnlySpan<SphereShape>(_agentShapes, 0, _agentShapeCount), agentDirty);
        agentDirty = false;

        RunPhase(AgentWorker.Phase.Step);
        RunPhase(AgentWorker.Phase.Update);

        globalTime_ += timeStep_;
        return globalTime_;
    }

    private void CreateWorkers()
    {
        doneEvents_ = new ManualResetEventSlim[numWorkers_];
        workers_ = new AgentWorker[numWorkers_];
        for (int i = 0; i < numWorkers_; i++)
        {
            doneEvents_[i] = new ManualResetEventSlim(false);
            workers_[i] = new AgentWorker(this, i, doneEvents_[i]);
        }
        workerRuns_ = new WorkerRun[numWorkers_];
    }

    private void DropWorkers()
    {
        if (doneEvents_ != null)
        {
            foreach (ManualResetEventSlim doneEvent in doneEvents_)
                doneEvent.Dispose();
        }
        doneEvents_ = null;
        workers_ = null;
        workerRuns_ = null;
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

    /// <summary>Queues one work item per worker, blocks until every worker has signalled, then rethrows the first failure.</summary>
    /// <remarks>Every run is reset before the first item is queued, since a worker may start on another's run.</remarks>
    private void RunPhase(AgentWorker.Phase phase)
    {
        AgentWorker[] workers = workers_!;
        ManualResetEventSlim[] doneEvents = doneEvents_!;
        for (int i = 0; i < workers.Length; i++)
            workers[i].ResetRun();
        for (int i = 0; i < workers.Length; i++)
        {
            doneEvents[i].Reset();
            workers[i].Queue(phase);
        }
        for (int i = 0; i < doneEvents.Length; i++)
            doneEvents[i].Wait();
        // Every worker's failure is taken, so none is left over to surface in a later step.
        Exception? first = null;
        for (int i = 0; i < workers.Length; i++)
        {
            Exception? failure = workers[i].TakeFailure();
            first ??= failure;
        }
        if (first != null)
            ExceptionDispatchInfo.Throw(first);
    }
}
