using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace QXROV;

/// <summary>The threads that run the phases of a simulator's steps: the stepping thread as worker 0 and one thread of its own for each further worker.</summary>
/// <remarks>
/// <para>A phase is published as a new generation; the helpers that see it join in, and the
/// stepping thread works through its own run and then the others' until every agent of the phase
/// is done. Waking a sleeping thread costs tens of microseconds, about what phase two of a
/// thousand agents takes on eight workers, so a helper done with a phase keeps looking for the
/// next one for <see cref="SpinMicroseconds"/> before it sleeps: it is still awake for phase two,
/// and for the next step when steps follow each other closely. After the first few looks it gives
/// its processor away between looks (a yield, back at once when nothing else waits for it): on a
/// busy machine a worker preempted in the middle of a chunk, which the whole phase waits for, then
/// gets a processor back sooner. A helper idle for
/// <see cref="IdleExitMilliseconds"/> ends, so a simulator nobody steps any more keeps no threads;
/// the next phase starts it again.</para>
/// <para>Nothing waits for a particular helper: a helper that wakes late, or never, only leaves
/// more chunks to the others, and one that wakes after its phase ended finds nothing to claim
/// (<see cref="WorkerRun"/>). So the phase ends as soon as its agents are done.</para>
/// <para>Small steps wake fewer helpers (<see cref="MinAgentsPerWorker"/>): below that the wake-up
/// costs more than the share of work it takes over.</para>
/// <para>Between steps the team also runs a caller's items (<see cref="RunItems"/>) the same way.</para>
/// <para>Threads: <see cref="RunPhase"/>, <see cref="RunItems"/> and <see cref="Stop"/> are called on the stepping thread only.</para>
/// </remarks>
internal sealed class WorkerTeam
{
    /// <summary>How long a helper keeps looking for the next phase before it sleeps.</summary>
    internal const int SpinMicroseconds = 300;

    /// <summary>How long a sleeping helper waits for work before its thread ends.</summary>
    internal const int IdleExitMilliseconds = 2000;

    /// <summary>The fewest agents per worker for which waking another worker pays.</summary>
    internal const int MinAgentsPerWorker = 48;

    private static readonly long SpinTicks = Stopwatch.Frequency * SpinMicroseconds / 1_000_000;

    private readonly RVOSimulator.AgentWorker[] _workers;

    /// <summary>Per helper (index 1 and up): signalled when a phase is published.</summary>
    private readonly ManualResetEventSlim[] _wake;

    /// <summary>Per helper: 1 while its thread runs, 0 once it ended.</summary>
    private readonly int[] _running;

    /// <summary>How many low bits of <see cref="_work"/> hold the phase routine.</summary>
    private const int PhaseBits = 2;

    /// <summary>The current phase: its generation shifted by <see cref="PhaseBits"/> plus the phase routine; written by the stepping thread only.</summary>
    private long _work;

    /// <summary>The caller's items while a phase of them runs, otherwise null.</summary>
    private volatile IWorkerItems? _items;

    private int _generation;

    /// <summary>How many agents of the current phase are done.</summary>
    private int _completed;

    private volatile bool _stopped;

    /// <summary>Makes the team of <paramref name="workers"/>; threads start with the first phase that needs them.</summary>
    public WorkerTeam(RVOSimulator.AgentWorker[] workers)
    {
        _workers = workers;
        _wake = new ManualResetEventSlim[workers.Length];
        _running = new int[workers.Length];
        for (int i = 1; i < workers.Length; i++)
            _wake[i] = new ManualResetEventSlim(false);
    }

    /// <summary>Runs <paramref name="phase"/> over all <paramref name="agentCount"/> agents of the workers' runs and returns when every one is done; rethrows the first failure by worker index.</summary>
    public void RunPhase(RVOSimulator.AgentWorker.Phase phase, int agentCount)
    {
        int generation = ++_generation;
        foreach (RVOSimulator.AgentWorker worker in _workers)
            worker.ResetRun(generation);
        Run(generation, phase, agentCount);
    }

    /// <summary>Runs every item of <paramref name="items"/>, 0 to <paramref name="count"/> − 1, once, spread over the workers, and returns when every one is done; rethrows the first failure by worker index.</summary>
    /// <remarks>The items are divided into equal runs, one per worker, claimed in chunks as the agents of a phase are.</remarks>
    public void RunItems(IWorkerItems items, int count)
    {
        int generation = ++_generation;
        for (int i = 0; i < _workers.Length; i++)
        {
            int first = (int)((long)count * i / _workers.Length);
            _workers[i].ResetRun(generation, first, (int)((long)count * (i + 1) / _workers.Length) - first);
        }
        // Published with the phase below; a helper reads it only for a chunk of this phase it has claimed.
        _items = items;
        try
        {
            Run(generation, RVOSimulator.AgentWorker.Phase.Items, count);
        }
        finally
        {
            _items = null;
        }
    }

    /// <summary>Publishes the phase whose runs are reset for <paramref name="generation"/>, takes this thread's share and waits until all <paramref name="count"/> places are done.</summary>
    private void Run(int generation, RVOSimulator.AgentWorker.Phase phase, int count)
    {
        Volatile.Write(ref _completed, 0);
        Volatile.Write(ref _work, ((long)generation << PhaseBits) | (long)phase);
        Interlocked.MemoryBarrier();

        WakeHelpers(count);
        _workers[0].RunShare(generation, phase, _items, ref _completed);
        var wait = new SpinWait();
        while (Volatile.Read(ref _completed) < count)
            wait.SpinOnce(sleep1Threshold: -1);

        // Every worker's failure is taken, so none is left over to surface in a later step.
        Exception? first = null;
        foreach (RVOSimulator.AgentWorker worker in _workers)
            first ??= worker.TakeFailure();
        if (first != null)
            ExceptionDispatchInfo.Throw(first);
    }

    /// <summary>How many helpers a step over <paramref name="agentCount"/> agents wakes.</summary>
    public int HelpersFor(int agentCount) => Math.Min(_workers.Length, Math.Max(1, agentCount / MinAgentsPerWorker)) - 1;

    /// <summary>Wakes (or starts) the helpers a phase over <paramref name="agentCount"/> agents uses, so they are looking for work by the time it is published.</summary>
    /// <remarks>
    /// A sleeping thread takes tens of microseconds to wake, and much longer on a busy machine; the
    /// simulator calls this before the serial start of its step (removals, the tree build) so the
    /// wake-up overlaps that work. <see cref="RunPhase"/> calls it again, which costs nothing for
    /// helpers already awake.
    /// </remarks>
    public void WakeHelpers(int agentCount)
    {
        int helpers = HelpersFor(agentCount);
        for (int i = 1; i <= helpers; i++)
        {
            if (Volatile.Read(ref _running[i]) == 0)
                StartHelper(i);
            _wake[i].Set();
        }
    }

    /// <summary>Ends every helper thread; the team is not used again.</summary>
    public void Stop()
    {
        _stopped = true;
        for (int i = 1; i < _wake.Length; i++)
            _wake[i].Set();
    }

    private void StartHelper(int index)
    {
        Volatile.Write(ref _running[index], 1);
        var thread = new Thread(() => RunHelper(index))
        {
            IsBackground = true,
            Name = $"{nameof(RVOSimulator)} worker {index}",
        };
        thread.UnsafeStart();
    }

    /// <summary>A helper's loop: join each new phase, look for the next one for a while, then sleep; end when stopped or idle too long.</summary>
    private void RunHelper(int index)
    {
        RVOSimulator.AgentWorker worker = _workers[index];
        ManualResetEventSlim wake = _wake[index];
        long seen = 0;
        long idleSince = Stopwatch.GetTimestamp();
        var spinner = new SpinWait();
        while (!_stopped)
        {
            long work = Volatile.Read(ref _work);
            if (work != seen)
            {
                seen = work;
                spinner.Reset();
                worker.RunShare((int)(work >> PhaseBits), (RVOSimulator.AgentWorker.Phase)(work & ((1 << PhaseBits) - 1)), _items, ref _completed);
                idleSince = Stopwatch.GetTimestamp();
                continue;
            }
            if (Stopwatch.GetTimestamp() - idleSince < SpinTicks)
            {
                spinner.SpinOnce(sleep1Threshold: -1);
                continue;
            }

            // Reset before the last look: a phase published after it sets the event again.
            wake.Reset();
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref _work) != seen || _stopped)
                continue;
            if (!wake.Wait(IdleExitMilliseconds))
            {
                // A phase published while the thread ends only leaves its share to the others;
                // the next phase starts a new thread.
                Volatile.Write(ref _running[index], 0);
                return;
            }
            idleSince = Stopwatch.GetTimestamp();
        }
        Volatile.Write(ref _running[index], 0);
    }
}
