using System.Runtime.InteropServices;

namespace QXROV;

/// <summary>One worker's run of agents in a phase: consecutive places of the agent tree's order, handed out in chunks.</summary>
/// <remarks>
/// The owner claims its run chunk by chunk, and a worker done with its own run claims chunks of the
/// others', so a worker that wakes late, or that the machine preempts, holds up nobody. A chunk is
/// a quarter of what is left of the run, between <see cref="MinChunk"/> and <see cref="MaxChunk"/>
/// agents: large while much is left, so claiming costs nothing next to the work, and small at the
/// end, so the workers finish within a few agents of each other instead of one chunk. Every
/// claim names the phase it belongs to (its generation): a helper that wakes up only after its
/// phase ended can never take a chunk of the next one with the wrong routine. The end carries the
/// generation too: a run is reset for the next phase, end first, while a late worker may still be
/// trying the phase that just ended, and that worker must not measure the old phase's used-up
/// start against the new phase's end (which, for a longer run, would hand it places the old phase
/// never had). Each run sits on its own pair of cache lines, so claiming from one run never slows
/// the claims on another.
/// </remarks>
[StructLayout(LayoutKind.Explicit, Size = 128)]
internal struct WorkerRun
{
    /// <summary>The fewest agents a claim takes while the run has that many left.</summary>
    private const int MinChunk = 4;

    /// <summary>The most agents a claim takes.</summary>
    private const int MaxChunk = 32;

    /// <summary>The generation of the phase in the high half, the first place nobody has claimed yet in the low half.</summary>
    [FieldOffset(64)]
    private long _claim;

    /// <summary>The generation of the phase in the high half, one past the run's last place in the low half.</summary>
    [FieldOffset(72)]
    private long _end;

    /// <summary>Makes the whole run <c>[first, first + count)</c> unclaimed for the phase of <paramref name="generation"/>, once every claim of the phase before has been used up.</summary>
    public void Reset(int generation, int first, int count)
    {
        Volatile.Write(ref _end, ((long)generation << 32) | (uint)(first + count));
        // Published after the end, so whoever sees the new generation also sees the new end.
        Volatile.Write(ref _claim, ((long)generation << 32) | (uint)first);
    }

    /// <summary>Claims the next chunk of places of the phase of <paramref name="generation"/>, <c>[begin, end)</c>; false when the run is used up or belongs to another phase.</summary>
    public bool TryClaim(int generation, out int begin, out int end)
    {
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            long bounds = Volatile.Read(ref _end);
            begin = (int)claim;
            end = (int)bounds;
            // An end of another generation means the run is being reset, so its phase is over.
            if ((int)(claim >> 32) != generation || (int)(bounds >> 32) != generation || begin >= end)
                return false;
            end = Math.Min(begin + Math.Clamp((end - begin) / 4, MinChunk, MaxChunk), end);
            long claimed = (claim & ~0xFFFF_FFFFL) | (uint)end;
            if (Interlocked.CompareExchange(ref _claim, claimed, claim) == claim)
                return true;
        }
    }
}
