using System.Numerics;
using System.Runtime.InteropServices;
using QXROV;

namespace Game;

/// <summary>A school's members bucketed in a uniform grid by their simulator positions, so a member's neighbours are looked for in the cells around it instead of among all members.</summary>
/// <remarks>
/// <para>Cells are <see cref="CellMargin"/> times the neighbour distance wide, so every member within
/// that distance of a point lies in the 27 cells around the point's cell, whatever the rounding of the
/// divisions (which is why coordinates are kept below <see cref="MaxCellCoordinate"/> cells). Members
/// whose cell cannot be told (a position not finite, or too far out) are candidates everywhere.
/// <see cref="FindCandidates"/> returns the candidates in joining order; the caller tests each exactly
/// as a scan of all members would, so its sums come out bit for bit the scan's.</para>
/// <para>An index is built for one set of members, one neighbour distance and one state of the
/// simulator's positions (<see cref="RVOSimulator.MotionVersion"/>); <see cref="IsCurrent"/> tells
/// whether it still holds. Rebuilt at most once per simulator step and membership change, it costs one
/// pass over the members; the candidates of a cell are gathered at its first query and reused by every
/// later one from that cell. Main thread only.</para>
/// </remarks>
internal sealed class FlockIndex
{
    /// <summary>How much wider than the neighbour distance a cell is: room for the rounding of a position divided by the cell size.</summary>
    private const float CellMargin = 1.05f;

    /// <summary>The largest cell coordinate, in cells from the origin, that the grid holds; rounding stays below a hundredth of a cell there.</summary>
    private const float MaxCellCoordinate = 65536f;

    /// <summary>Per occupied cell, the first member (by joining order) in it.</summary>
    private readonly Dictionary<long, int> _cellFirst = new();

    /// <summary>Per member, the next member in its cell, or −1.</summary>
    private int[] _nextInCell = [];

    /// <summary>The members in no cell, in joining order: candidates for every query.</summary>
    private readonly List<int> _everywhere = new();

    /// <summary>Per cell queried since the build, where its candidates sit in <see cref="_candidatePool"/>: every query from one cell has the same candidates.</summary>
    private readonly Dictionary<long, (int Start, int Count)> _cellCandidates = new();

    private int[] _candidatePool = new int[256];
    private int _candidatePoolCount;

    /// <summary>One bit per member: the candidates of the query under way, so they come out in joining order without sorting.</summary>
    private ulong[] _marks = [];

    private float _cellSize;
    private RVOSimulator? _simulator;
    private int _motionVersion;
    private int _membershipVersion = -1;
    private float _neighbourDistance;

    /// <summary>Whether the index was built for these members, this distance and the simulator's positions as they are now.</summary>
    public bool IsCurrent(int membershipVersion, float neighbourDistance, RVOSimulator? simulator) =>
        membershipVersion == _membershipVersion && neighbourDistance == _neighbourDistance
        && ReferenceEquals(simulator, _simulator) && simulator != null && simulator.MotionVersion == _motionVersion;

    /// <summary>Whether a grid can hold a neighbour distance at all; otherwise the school scans its members.</summary>
    public static bool CanIndex(float neighbourDistance) => neighbourDistance > 0f && float.IsFinite(neighbourDistance * CellMargin);

    /// <summary>Buckets <paramref name="members"/> (in joining order) by their simulator positions; <paramref name="neighbourDistance"/> must pass <see cref="CanIndex"/>.</summary>
    public void Build(List<GameAgent> members, int membershipVersion, float neighbourDistance, RVOSimulator simulator)
    {
        _membershipVersion = membershipVersion;
        _neighbourDistance = neighbourDistance;
        _simulator = simulator;
        _motionVersion = simulator.MotionVersion;
        _cellSize = neighbourDistance * CellMargin;
        _cellFirst.Clear();
        _cellCandidates.Clear();
        _candidatePoolCount = 0;
        _everywhere.Clear();
        if (_nextInCell.Length < members.Count) _nextInCell = new int[Math.Max(members.Count, 2 * _nextInCell.Length)];
        if (_marks.Length * 64 < members.Count) _marks = new ulong[(members.Count + 63) / 64];
        // Last member first, so each cell's chain runs in joining order.
        for (int i = members.Count - 1; i >= 0; i--)
        {
            Agent? agent = members[i].simAgent;
            if (agent is null) continue;
            if (!TryGetCell(agent.position_, out long x, out long y, out long z))
            {
                _everywhere.Add(i);
                continue;
            }
            ref int first = ref CollectionsMarshal.GetValueRefOrAddDefault(_cellFirst, CellKey(x, y, z), out bool existed);
            _nextInCell[i] = existed ? first : -1;
            first = i;
        }
        _everywhere.Reverse();
    }

    /// <summary>The members, by joining index, that may lie within the neighbour distance of <paramref name="position"/>, in joining order; false when the position has no cell (then every member may).</summary>
    /// <remarks>The span is valid until the next call.</remarks>
    public bool FindCandidates(Vector3 position, out ReadOnlySpan<int> candidates)
    {
        candidates = default;
        if (!TryGetCell(position, out long x, out long y, out long z)) return false;
        long key = CellKey(x, y, z);
        if (!_cellCandidates.TryGetValue(key, out (int Start, int Count) found))
        {
            found = CollectCandidates(x, y, z);
            _cellCandidates.Add(key, found);
        }
        candidates = _candidatePool.AsSpan(found.Start, found.Count);
        return true;
    }

    /// <summary>Appends to the pool, in joining order, the members of the 27 cells around cell (x, y, z) and those in no cell.</summary>
    private (int Start, int Count) CollectCandidates(long x, long y, long z)
    {
        Span<ulong> marks = _marks;
        for (long dx = -1; dx <= 1; dx++)
        for (long dy = -1; dy <= 1; dy++)
        for (long dz = -1; dz <= 1; dz++)
        {
            if (!_cellFirst.TryGetValue(CellKey(x + dx, y + dy, z + dz), out int member)) continue;
            for (; member >= 0; member = _nextInCell[member]) marks[member >> 6] |= 1UL << member;
        }
        foreach (int member in _everywhere) marks[member >> 6] |= 1UL << member;

        int start = _candidatePoolCount;
        for (int word = 0; word < marks.Length; word++)
        {
            for (ulong bits = marks[word]; bits != 0; bits &= bits - 1)
            {
                if (_candidatePoolCount == _candidatePool.Length) Array.Resize(ref _candidatePool, 2 * _candidatePoolCount);
                _candidatePool[_candidatePoolCount++] = (word << 6) + BitOperations.TrailingZeroCount(bits);
            }
            marks[word] = 0;
        }
        return (start, _candidatePoolCount - start);
    }

    private bool TryGetCell(Vector3 position, out long x, out long y, out long z)
    {
        float cx = position.X / _cellSize, cy = position.Y / _cellSize, cz = position.Z / _cellSize;
        // Also false for NaN and infinities.
        bool inside = MathF.Abs(cx) < MaxCellCoordinate && MathF.Abs(cy) < MaxCellCoordinate && MathF.Abs(cz) < MaxCellCoordinate;
        x = inside ? (long)MathF.Floor(cx) : 0;
        y = inside ? (long)MathF.Floor(cy) : 0;
        z = inside ? (long)MathF.Floor(cz) : 0;
        return inside;
    }

    /// <summary>One key per cell: each coordinate, shifted to be positive, in 21 bits of its own.</summary>
    private static long CellKey(long x, long y, long z)
    {
        const long offset = 1 << 20;
        return ((x + offset) << 42) | ((y + offset) << 21) | (z + offset);
    }
}
