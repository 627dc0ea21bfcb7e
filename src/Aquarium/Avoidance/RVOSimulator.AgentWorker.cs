namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>One worker of the step: a fixed share of the agents, run as one thread-pool work item per phase.</summary>
    /// <remarks>
    /// The worker is its own work item, so queuing it allocates nothing. Whatever its routine does, it
    /// signals its event at the end; a failure is kept for <see cref="RunPhase"/> to rethrow on the
    /// stepping thread. Every agent number is in exactly one worker's list.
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

        /// <summary>The numbers of the agents this worker processes, in order.</summary>
        internal List<int> agentIds = [];

        /// <summary>The agents of <see cref="agentIds"/>, looked up once when the list is set.</summary>
        private Agent[] _agents = [];

        private Phase _phase;

        private Exception? _failure;

        /// <summary>Makes a worker of <paramref name="simulator"/> that signals <paramref name="doneEvent"/>.</summary>
        internal AgentWorker(RVOSimulator simulator, ManualResetEventSlim doneEvent)
        {
            _simulator = simulator;
            doneEvent_ = doneEvent;
        }

        /// <summary>Sets the agents this worker processes.</summary>
        /// <remarks>The lookup happens here rather than per phase: the list is set again whenever the set of agents changes.</remarks>
        internal void config(List<int> ids)
        {
            agentIds = ids;
            _agents = new Agent[ids.Count];
            for (int i = 0; i < ids.Count; i++)
                _agents[i] = _simulator.GetRegisteredAgent(ids[i]);
        }

        /// <summary>Phase one: neighbours and new velocity of each active agent, then the signal.</summary>
        internal void step(object? state)
        {
            try
            {
                foreach (Agent agent in _agents)
                {
                    if (agent.isActive)
                    {
                        agent.ComputeNeighbors();
                        agent.ComputeNewVelocity();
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
                foreach (Agent agent in _agents)
                {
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
