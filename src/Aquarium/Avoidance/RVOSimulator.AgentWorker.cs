namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>One worker of the step: a run of the agents, run as one thread-pool work item per phase.</summary>
    /// <remarks>
    /// <para>A worker's share is a run of consecutive positions of the agent tree's order. The tree
    /// keeps near agents next to each other, so consecutive agents walk the same leaves and read the
    /// same neighbours, which stay in the cache; walking them in registry order instead was 1.6 to 2
    /// times slower at 50,000 agents. Every agent is in exactly one run, and since in each phase an
    /// agent writes only its own fields, which worker takes which agent never changes a result.</para>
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

        private readonly RVOSimulator _simulator;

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

        /// <summary>Makes a worker of <paramref name="simulator"/> that signals <paramref name="doneEvent"/>.</summary>
        internal AgentWorker(RVOSimulator simulator, ManualResetEventSlim doneEvent)
        {
            _simulator = simulator;
            doneEvent_ = doneEvent;
        }

        /// <summary>Sets the run of agents, by position in the agent tree's order, this worker processes.</summary>
        internal void config(int first, int count)
        {
            _first = first;
            _count = count;
        }

        /// <summary>Phase one: neighbours and new velocity of each active agent, then the signal.</summary>
        internal void step(object? state)
        {
            try
            {
                SphereShape[] agents = _simulator.kdTree_.agents_;
                for (int i = _first; i < _first + _count; i++)
                {
                    var agent = (Agent)agents[i];
                    if (agent.isActive)
                    {
                        agent.ComputeNeighbors(_scratch);
                        agent.ComputeNewVelocity(_scratch);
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

        /// <summary>Phase two: the move of each active agent, then the signal.</summary>
        internal void update(object? state)
        {
            try
            {
                SphereShape[] agents = _simulator.kdTree_.agents_;
                for (int i = _first; i < _first + _count; i++)
                {
                    var agent = (Agent)agents[i];
                    if (agent.isActive)
                        agent.Update();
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
