using System.Numerics;
using QXROV;

namespace Game;

/// <summary>A school's members bucketed in a uniform grid by their simulator positions, so a member's neighbours are looked for in the cells around it instead of among all members.</summary>
/// <remarks>
/// <para>Cells are at least <see cref="CellMargin"/> times the neighbour distance wide, so every member
/// within that distance of a point lies in the 27 cells around the point's cell, whatever the rounding
/// of the divisions (which is why coordinates are kept below <see cref="MaxCellCoordinate"/> cells).
/// Members whose cell cannot be told (a position not finite, or too far out) are candidates everywhere.
/// <see cref="FindCandidates"/> returns the candidates in joining order; the caller tests each exactly
/// as a scan of all members would, so its sums come out bit for bit the scan's.</para>
/// <para>The grid is a flat array over the box of occupied cells; a school spread so thin that the box
/// would hold more than <see cref="CellsPerMember"/> cells a member gets wider cells instead, which
/// only adds candidates.</para>
/// <para>An index is built for one set of members, one neighbour distance and one state of the
/// simulator's agents (<see cref="RVOSimulator.MotionVersion"/>), and keeps the members' positions and
/// velocities as they were then, in joining order, so queries read one contiguous array instead of
/// each member's agent; <see cref="IsCurrent"/> tells whether it still holds. Rebuilt at most once per simulator step and membership change, it costs one
/// pass over the members; the candidates of a cell are gathered at its first query and reused by every
/// later one from that cell. Main thread only.</para>
/// </remarks>
internal sealed class FlockIndex
{
    /// <summary>How much wider than the neighbour distance a cell is at least: room for the rounding of a position divided by the cell size.</summary>
    private const float CellMargin = 1.05f;

    /// <summary>The largest cell coordinate, in cells from the origin, that the grid holds; rounding stays below a hundredth of a cell there.</summary>
    private const float MaxCellCoordinate = 65536f;

    /// <summary>The most cells per member (plus a few) the grid's box may hold before cells are widened.</summary>
    private const int CellsPerMember = 8;

    /// <summary>Per cell of the box, the first member (by joining order) in it, or −1.</summary>
    private int[] _cellFirst = [];

    /// <summary>Per member, the next member in its cell, or −1.</summary>
    private int[] _nextInCell = [];

    /// <summary>Per member, its simulator position and velocity at the build, read by the queries instead of the agent objects.</summary>
    private Vector3[] _positions = [], _velocities = [];

    /// <summary>The members in no cell, in joining order: candidates for every query.</summary>
    private readonly List<int> _everywhere = new();

    /// <summary>Per cell, where its candidates sit in <see cref="_candidatePool"/>, or a start of −1 until its first query.</summary>
    private (int Start, int Count)[] _cellCandidates = [];

    private int[] _candidatePool = new int[256];
    private int _candidatePoolCount;

    /// <summary>One bit per member: the candidates being gathered, so they come out in joining order without sorting.</summary>
    private ulong[] _marks = [];

    private float _cellSize;
    private long _minX, _minY, _minZ;
    private int _sizeX, _sizeY, _sizeZ;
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
        int count = members.Count;
        if (_nextInCell.Length < count)
        {
            _nextInCell = new int[Math.Max(count, 2 * _nextInCell.Length)];
            _positions = new Vector3[_nextInCell.Length];
            _velocities = new Vector3[_nextInCell.Length];
        }
        if (_marks.Length * 64 < count) _marks = new ulong[(count + 63) / 64];

        // Doubling ends: at an infinite cell size every member shares cell 0.
        _cellSize = neighbourDistance * CellMargin;
        while (!FitBox(members)) _cellSize *= 2f;

        int cells = _sizeX * _sizeY * _sizeZ;
        if (_cellFirst.Length < cells)
        {
            _cellFirst = new int[Math.Max(cells, 2 * _cellFirst.Length)];
            _cellCandidates = new (int, int)[_cellFirst.Length];
        }
        _cellFirst.AsSpan(0, cells).Fill(-1);
        _cellCandidates.AsSpan(0, cells).Fill((-1, 0));
        _candidatePoolCount = 0;
        _everywhere.Clear();
        // Last member first, so each cell's chain runs in joining order.
        for (int i = count - 1; i >= 0; i--)
        {
            Agent? agent = members[i].simAgent;
            if (agent is null) continue;
            _positions[i] = agent.position_;
            _velocities[i] = agent.velocity_;
            if (!TryGetBoxCell(agent.position_, out int cell))
            {
                _everywhere.Add(i);
                continue;
            }
            _nextInCell[i] = _cellFirst[cell];
            _cellFirst[cell] = i;
        }
        _everywhere.Reverse();
    }

    /// <summary>The simulator positions of the members at the build, by joining index; those of members without an agent are stale.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>The simulator velocities of the members at the build, by joining index.</summary>
    public ReadOnlySpan<Vector3> Velocities => _velocities;

    /// <summary>The members, by joining index, that may lie within the neighbour distance of <paramref name="position"/>, in joining order; false when the position has no cell (then every member may).</summary>
    /// <remarks>The span is valid until the next call.</remarks>
    public bool FindCandidates(Vector3 position, out ReadOnlySpan<int> candidates)
    {
        candidates = default;
        if (!TryGetCell(position, out long x, out long y, out long z)) return false;
        long bx = x - _minX, by = y - _minY, bz = z - _minZ;
        bool inBox = bx >= 0 && bx < _sizeX && by >= 0 && by < _sizeY && bz >= 0 && bz < _sizeZ;
        if (!inBox)
        {
            // Not kept for later queries: the pool space is handed back at once, and the next call overwrites it.
            int poolCount = _candidatePoolCount;
            (int start, int found) = CollectCandidates(bx, by, bz);
            _candidatePoolCount = poolCount;
            candidates = _candidatePool.AsSpan(start, found);
            return true;
        }
        int cell = (int)((bx * _sizeY + by) * _sizeZ + bz);
        ref (int Start, int Count) cached = ref _cellCandidates[cell];
        if (cached.Start < 0) cached = CollectCandidates(bx, by, bz);
        candidates = _candidatePool.AsSpan(cached.Start, cached.Count);
        return true;
    }

    /// <summary>Appends to the pool, in joining order, the members of the cells around box cell (x, y, z) and those in no cell.</summary>
    private (int Start, int Count) CollectCandidates(long x, long y, long z)
    {
        Span<ulong> marks = _marks;
        for (long cx = Math.Max(x - 1, 0); cx <= Math.Min(x + 1, _sizeX - 1); cx++)
        for (long cy = Math.Max(y - 1, 0); cy <= Math.Min(y + 1, _sizeY - 1); cy++)
        for (long cz = Math.Max(z - 1, 0); cz <= Math.Min(z + 1, _sizeZ - 1); cz++)
        {
            for (int member = _cellFirst[(cx * _sizeY + cy) * _sizeZ + cz]; member >= 0; member = _nextInCell[member])
                marks[member >> 6] |= 1UL << member;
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

    /// <summary>Sets the box to the cells the members occupy at the current cell size; false when it would hold too many cells.</summary>
    private bool FitBox(List<GameAgent> members)
    {
        long minX = long.MaxValue, minY = long.MaxValue, minZ = long.MaxValue;
        long maxX = long.MinValue, maxY = long.MinValue, maxZ = long.MinValue;
        foreach (GameAgent member in members)
        {
            if (member.simAgent is not Agent agent || !TryGetCell(agent.position_, out long x, out long y, out long z)) continue;
            (minX, maxX) = (Math.Min(minX, x), Math.Max(maxX, x));
            (minY, maxY) = (Math.Min(minY, y), Math.Max(maxY, y));
            (minZ, maxZ) = (Math.Min(minZ, z), Math.Max(maxZ, z));
        }
        if (minX > maxX) (minX, maxX, minY, maxY, minZ, maxZ) = (0, 0, 0, 0, 0, 0);
        long cells = (maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);
        if (cells > CellsPerMember * (long)members.Count + 64) return false;
        (_minX, _minY, _minZ) = (minX, minY, minZ);
        (_sizeX, _sizeY, _sizeZ) = ((int)(maxX - minX + 1), (int)(maxY - minY + 1), (int)(maxZ - minZ + 1));
        return true;
    }

    /// <summary>The box cell of a member's <paramref name="position"/>; false when it has no cell.</summary>
    private bool TryGetBoxCell(Vector3 position, out int cell)
    {
        cell = -1;
        if (!TryGetCell(position, out long x, out long y, out long z)) return false;
        cell = (int)(((x - _minX) * _sizeY + (y - _minY)) * _sizeZ + (z - _minZ));
        return true;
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
}
