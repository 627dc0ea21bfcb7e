namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>One worker of the step: a run of the agents, run as one thread-pool work item per phase.</summary>
    /// <remarks>
    /// <para>A worker's share is a run of consecutive positions of the agent tree's order. The tree
    /// keeps near agents next to each other, so consecutive agents walk the same leaves and read the
    /// same neighbours, which stay in the cache; walking them in registry order instead was 1.6 to 2
    /// times slower at 50,000 agents. A worker takes its own run in chunks and then helps with the
    /// others' (<see cref="WorkerRun"/>): the thread pool wakes the workers one after another, and at
    /// 10,000 agents the last one started about 1 ms into a phase of 6. Every agent is claimed exactly
    /// once, and since in each phase an agent writes only its own fields, which worker takes which
    /// agent never changes a result.</para>
    /// <para>The worker is its own work item, so queuing it allocates nothing. Whatever its routine
    /// does, it signals its event at the end; a failure is kept for <see cref="RunPhase"/> to rethrow
    /// on the stepping thread.</para>
    /// </remarks>
    internal sealed class AgentWorker : IThreadPoolWorkItem
    {
        /// <summary>The two phase routines.</summary>
        internal enum Phase
        {
            Step,
            Update,
        }

        /// <summary>How many consecutive agents a worker claims at a time: small enough to even out the workers' finishing times, large enough that claiming costs nothing next to the work.</summary>
        private const int ChunkSize = 32;

        private readonly RVOSimulator _simulator;

        /// <summary>This worker's place among the simulator's workers, and so of its run in <see cref="workerRuns_"/>.</summary>
        private readonly int _index;

        /// <summary>Signalled when a phase routine is done.</summary>
        internal readonly ManualResetEventSlim doneEvent_;

        /// <summary>The first position, in the agent tree's order, of the run of agents this worker processes.</summary>
        private int _first;

        /// <summary>How many agents the run holds.</summary>
        private int _count;

        /// <summary>This worker's scratch space, lent to each agent it computes.</summary>
        private readonly WorkerScratch _scratch = new();

        private Phase _phase;

        private Exception? _failure;

        /// <summary>Makes worker number <paramref name="index"/> of <paramref name="simulator"/>, which signals <paramref name="doneEvent"/>.</summary>
        internal AgentWorker(RVOSimulator simulator, int index, ManualResetEventSlim doneEvent)
        {
            _simulator = simulator;
            _index = index;
            doneEvent_ = doneEvent;
        }

        /// <summary>Sets the run of agents, by position in the agent tree's order, this worker processes.</summary>
        internal void config(int first, int count)
        {
            _first = first;
            _count = count;
        }

        /// <summary>Phase one: neighbours and new velocity of each active agent this worker claims, then the signal.</summary>
        internal void step(object? state) => RunShare(Phase.Step);

        /// <summary>Phase two: the move of each active agent this worker claims, then the signal.</summary>
        internal void update(object? state) => RunShare(Phase.Update);

        /// <summary>Makes this worker's run unclaimed again, before the phase's work items are queued.</summary>
        internal void ResetRun() => _simulator.workerRuns_![_index].Reset(_first, _count);

        /// <summary>Takes chunks of this worker's own run, then of the others' in turn, until every run is used up; then signals.</summary>
        private void RunShare(Phase phase)
        {
            try
            {
                SphereShape[] agents = _simulator.kdTree_.agents_;
                WorkerRun[] runs = _simulator.workerRuns_!;
                for (int k = 0; k < runs.Length; k++)
                {
                    ref WorkerRun run = ref runs[(_index + k) % runs.Length];
                    while (run.TryClaim(ChunkSize, out int begin, out int end))
                    {
                        for (int i = begin; i < end; i++)
                        {
                            var agent = (Agent)agents[i];
                            if (!agent.isActive)
                                continue;
                            if (phase == Phase.Step)
                            {
                                agent.ComputeNeighbors(_scratch);
                                agent.ComputeNewVelocity(_scratch);
                            }
                            else
                            {
                                agent.Update();
                            }
                        }
                    }
                }
            }
            catch (Exception e)
            {
                _failure = e;
            }
            finally
            {
                doneEvent_.Set();
            }
        }

        /// <summary>Queues this worker's routine of <paramref name="phase"/> on the thread pool.</summary>
        internal void Queue(Phase phase)
        {
            _phase = phase;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        /// <summary>The failure of the last routine, if any, and forgets it.</summary>
        internal Exception? TakeFailure()
        {
            Exception? failure = _failure;
            _failure = null;
            return failure;
        }

        void IThreadPoolWorkItem.Execute()
        {
            if (_phase == Phase.Step)
                step(null);
            else
                update(null);
        }
    }
}
