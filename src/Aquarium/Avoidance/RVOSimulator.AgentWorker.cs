namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>One worker of the step: its run of the agents, its scratch space and the failure of its last phase.</summary>
    /// <remarks>
    /// <para>A worker's share is a run of consecutive positions of the agent tree's order. The tree
    /// keeps near agents next to each other, so consecutive agents walk the same leaves and read the
    /// same neighbours, which stay in the cache; walking them in registry order instead was 1.6 to 2
    /// times slower at 50,000 agents. A worker takes its own run in chunks and then helps with the
    /// others' (<see cref="WorkerRun"/>), so a worker that starts late holds up nobody. Every agent
    /// is claimed exactly once, and since in each phase an agent writes only its own fields, which
    /// worker takes which agent never changes a result.</para>
    /// <para>Worker 0 runs on the stepping thread, the others on the threads of
    /// <see cref="WorkerTeam"/>.</para>
    /// </remarks>
    internal sealed class AgentWorker
    {
        /// <summary>The phase routines: the step's two over the agents, and a caller's items.</summary>
        internal enum Phase
        {
            Step,
            Update,
            Items,
        }

        private readonly RVOSimulator _simulator;

        /// <summary>This worker's place among the simulator's workers, and so of its run in <see cref="_runs"/>.</summary>
        private readonly int _index;

        /// <summary>The runs of all workers of the team, shared by them; kept here so a helper that wakes after the team was dropped still finds them (and nothing to claim).</summary>
        private readonly WorkerRun[] _runs;

        /// <summary>The first position, in the agent tree's order, of the run of agents this worker processes.</summary>
        private int _first;

        /// <summary>How many agents the run holds.</summary>
        private int _count;

        /// <summary>This worker's scratch space, lent to each agent it computes.</summary>
        private readonly WorkerScratch _scratch = new();

        private Exception? _failure;

        /// <summary>Makes worker number <paramref name="index"/> of <paramref name="simulator"/>, whose run is <paramref name="runs"/>[<paramref name="index"/>].</summary>
        internal AgentWorker(RVOSimulator simulator, int index, WorkerRun[] runs)
        {
            _simulator = simulator;
            _index = index;
            _runs = runs;
        }

        /// <summary>Sets the run of agents, by position in the agent tree's order, this worker processes.</summary>
        internal void config(int first, int count)
        {
            _first = first;
            _count = count;
        }

        /// <summary>Makes this worker's run unclaimed again for the phase of <paramref name="generation"/>, before the phase starts.</summary>
        internal void ResetRun(int generation) => _runs[_index].Reset(generation, _first, _count);

        /// <summary>Makes this worker's run the places <c>[first, first + count)</c>, unclaimed for the phase of <paramref name="generation"/>, before the phase starts.</summary>
        internal void ResetRun(int generation, int first, int count) => _runs[_index].Reset(generation, first, count);

        /// <summary>Runs the routine of <paramref name="phase"/> on chunks of this worker's own run, then of the others' in turn, until every run of <paramref name="generation"/> is used up.</summary>
        /// <remarks>
        /// Each chunk, done or failed, is added to <paramref name="completed"/>, which the stepping
        /// thread waits on until every place is counted. After a failure this worker goes on claiming
        /// chunks but only counts them, since the phase is given up anyway. <paramref name="items"/>
        /// are the caller's items of an <see cref="Phase.Items"/> phase.
        /// </remarks>
        internal void RunShare(int generation, Phase phase, IWorkerItems? items, ref int completed)
        {
            WorkerRun[] runs = _runs;
            // Read only once a chunk is claimed: a helper waking after its phase claims nothing and
            // must not touch a simulator that may have changed since.
            SphereShape[]? agents = null;
            for (int k = 0; k < runs.Length; k++)
            {
                ref WorkerRun run = ref runs[(_index + k) % runs.Length];
                while (run.TryClaim(generation, out int begin, out int end))
                {
                    try
                    {
                        if (_failure == null && phase == Phase.Items)
                        {
                            for (int i = begin; i < end; i++)
                                items!.Run(i, _index);
                        }
                        else if (_failure == null)
                        {
                            agents ??= _simulator.kdTree_.agents_;
                            RunChunk(agents, begin, end, phase);
                        }
                    }
                    catch (Exception e)
                    {
                        _failure = e;
                    }
                    finally
                    {
                        Interlocked.Add(ref completed, end - begin);
                    }
                }
            }
        }

        private void RunChunk(SphereShape[] agents, int begin, int end, Phase phase)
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

        /// <summary>The failure of the last phase, if any, and forgets it.</summary>
        internal Exception? TakeFailure()
        {
            Exception? failure = _failure;
            _failure = null;
            return failure;
        }
    }
}
