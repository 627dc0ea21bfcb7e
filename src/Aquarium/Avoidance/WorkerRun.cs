using System.Runtime.InteropServices;

namespace QXROV;

/// <summary>One worker's run of agents in a phase: consecutive places of the agent tree's order, handed out in chunks.</summary>
/// <remarks>
/// The owner claims its run chunk by chunk, and a worker done with its own run claims chunks of the
/// others', so a worker that the thread pool wakes late, or that the machine preempts, holds up
/// nobody. Each run sits on its own pair of cache lines, so claiming from one run never slows the
/// claims on another.
/// </remarks>
[StructLayout(LayoutKind.Explicit, Size = 128)]
internal struct WorkerRun
{
    /// <summary>The first place no worker has claimed yet; may run past <see cref="_end"/>.</summary>
    [FieldOffset(64)]
    private int _next;

    /// <summary>One past the run's last place.</summary>
    [FieldOffset(68)]
    private int _end;

    /// <summary>Makes the whole run <c>[first, first + count)</c> unclaimed again; only while no worker of the phase runs.</summary>
    public void Reset(int first, int count)
    {
        _next = first;
        _end = first + count;
    }

    /// <summary>Claims the next at most <paramref name="chunkSize"/> places, <c>[begin, end)</c>; false when the run is used up.</summary>
    public bool TryClaim(int chunkSize, out int begin, out int end)
    {
        end = _end;
        if (Volatile.Read(ref _next) >= end)
        {
            begin = end;
            return false;
        }
        begin = Interlocked.Add(ref _next, chunkSize) - chunkSize;
        end = Math.Min(begin + chunkSize, end);
        return begin < end;
    }
}
