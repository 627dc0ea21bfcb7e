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
/// phase ended can never take a chunk of the next one with the wrong routine. Each run sits on its
/// own pair of cache lines, so claiming from one run never slows the claims on another.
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

    /// <summary>One past the run's last place.</summary>
    [FieldOffset(72)]
    private int _end;

    /// <summary>Makes the whole run <c>[first, first + count)</c> unclaimed for the phase of <paramref name="generation"/>; only while no worker claims from it.</summary>
    public void Reset(int generation, int first, int count)
    {
        _end = first + count;
        // Published after the end, so whoever sees the new generation also sees the new end.
        Volatile.Write(ref _claim, ((long)generation << 32) | (uint)first);
    }

    /// <summary>Claims the next chunk of places of the phase of <paramref name="generation"/>, <c>[begin, end)</c>; false when the run is used up or belongs to another phase.</summary>
    public bool TryClaim(int generation, out int begin, out int end)
    {
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            begin = (int)claim;
            end = _end;
            if ((int)(claim >> 32) != generation || begin >= end)
                return false;
            end = Math.Min(begin + Math.Clamp((end - begin) / 4, MinChunk, MaxChunk), end);
            long claimed = (claim & ~0xFFFF_FFFFL) | (uint)end;
            if (Interlocked.CompareExchange(ref _claim, claimed, claim) == claim)
                return true;
        }
    }
}
