using System.Numerics;
using QXROV;

namespace Game;

/// <summary>A school's members bucketed in a uniform grid by their simulator positions, so a member's neighbours are looked for in the cells around it instead of among all members.</summary>
/// <remarks>
/// <para>Cells are at least <see cref="CellMargin"/> times the neighbour distance wide, so every member
/// within that distance of a point lies in the 27 cells around the point's cell, whatever the rounding
/// of the divisions (which is why coordinates are kept below <see cref="MaxCellCoordinate"/> cells).
/// Members whose cell cannot be told (a position not finite, or too far out) are tested by every query.
/// <see cref="FindNeighbours"/> tests each member of those cells exactly as a scan of all members would
/// and returns the neighbours in joining order, so sums over them come out bit for bit the scan's.</para>
/// <para>The grid is a flat array over the box of occupied cells; a school spread so thin that the box
/// would hold more than <see cref="CellsPerMember"/> cells a member gets wider cells instead, which
/// only adds candidates. The members are sorted by cell (in joining order within a cell), so the three
/// cells of a row of the 27 are one run of that order, and the positions are kept in it too.</para>
/// <para>An index is built for one set of members, one neighbour distance and one state of the
/// simulator's agents (<see cref="RVOSimulator.MotionVersion"/>), and keeps the members' positions and
/// velocities as they were then, in joining order, so queries read one contiguous array instead of
/// each member's agent; <see cref="IsCurrent"/> tells whether it still holds. Rebuilt at most once per
/// simulator step and membership change, it costs one pass over the members' agents. It is built on the
/// main thread; while it stands still, queries each with a <see cref="QueryScratch"/> of its own may run on other threads.</para>
/// </remarks>
internal sealed class FlockIndex
{
    /// <summary>How much wider than the neighbour distance a cell is at least: room for the rounding of a position divided by the cell size.</summary>
    private const float CellMargin = 1.05f;

    /// <summary>The largest cell coordinate, in cells from the origin, that the grid holds; rounding stays below a hundredth of a cell there.</summary>
    private const float MaxCellCoordinate = 65536f;

    /// <summary>The most cells per member (plus a few) the grid's box may hold before cells are widened.</summary>
    private const int CellsPerMember = 8;

    /// <summary>A member's cell when it has no agent (it is in no cell and never a neighbour).</summary>
    private const int NoAgent = -2;

    /// <summary>A member's cell when its cell cannot be told: it is tested by every query.</summary>
    private const int NoCell = -1;

    /// <summary>Per cell of the box and one more, where its members start in <see cref="_byCell"/>; cell c holds entries <c>[_cellStart[c], _cellStart[c + 1])</c>.</summary>
    private int[] _cellStart = [];

    /// <summary>The members in cells, by cell and in joining order within a cell, and their positions in the same order.</summary>
    private int[] _byCell = [];
    private Vector3[] _byCellPositions = [];

    /// <summary>Per member, its cell in the box, <see cref="NoCell"/> or <see cref="NoAgent"/>.</summary>
    private int[] _memberCell = [];

    /// <summary>Per member, its simulator position and velocity at the build, read instead of the agent objects.</summary>
    private Vector3[] _positions = [], _velocities = [];

    /// <summary>The members in no cell, in joining order: tested by every query.</summary>
    private readonly List<int> _everywhere = new();

    private int _memberCount;

    private float _cellSize;
    private long _minX, _minY, _minZ;
    private int _sizeX, _sizeY, _sizeZ;
    private RVOSimulator? _simulator;
    private int _motionVersion;
    private int _membershipVersion = -1;
    private float _neighbourDistance;
    private float _neighbourDistanceSq;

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
        _neighbourDistanceSq = neighbourDistance * neighbourDistance;
        _simulator = simulator;
        _motionVersion = simulator.MotionVersion;
        int count = members.Count;
        if (_memberCell.Length < count)
        {
            int room = Math.Max(count, 2 * _memberCell.Length);
            (_memberCell, _byCell) = (new int[room], new int[room]);
            (_positions, _velocities, _byCellPositions) = (new Vector3[room], new Vector3[room], new Vector3[room]);
        }
        _memberCount = count;
        for (int i = 0; i < count; i++)
        {
            Agent? agent = members[i].simAgent;
            _memberCell[i] = agent is null ? NoAgent : NoCell;
            if (agent is null) continue;
            _positions[i] = agent.position_;
            _velocities[i] = agent.velocity_;
        }

        // Doubling ends: at an infinite cell size every member shares cell 0.
        _cellSize = neighbourDistance * CellMargin;
        while (!FitBox(count)) _cellSize *= 2f;

        // A counting sort by cell, stable so each cell keeps joining order.
        int cells = _sizeX * _sizeY * _sizeZ;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, 2 * _cellStart.Length)];
        Span<int> cellStart = _cellStart.AsSpan(0, cells + 1);
        cellStart.Clear();
        _everywhere.Clear();
        for (int i = 0; i < count; i++)
        {
            if (_memberCell[i] == NoAgent) continue;
            if (TryGetBoxCell(_positions[i], out int cell))
            {
                _memberCell[i] = cell;
                cellStart[cell + 1]++;
            }
            else
            {
                _everywhere.Add(i);
            }
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        // Each cell's start moves on as its members are placed and ends at the next cell's start; shifted back after.
        for (int i = 0; i < count; i++)
        {
            int cell = _memberCell[i];
            if (cell < 0) continue;
            int at = cellStart[cell]++;
            _byCell[at] = i;
            _byCellPositions[at] = _positions[i];
        }
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    /// <summary>The simulator positions of the members at the build, by joining index; those of members without an agent are stale.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>The simulator velocities of the members at the build, by joining index.</summary>
    public ReadOnlySpan<Vector3> Velocities => _velocities;

    /// <summary>The members, by joining index, within the neighbour distance of <paramref name="position"/> at the build, in joining order; false when the position has no cell (then the caller scans every member).</summary>
    /// <remarks>A member is a neighbour unless (position − its position) has a squared length above the squared neighbour distance, as in a scan.
    /// The span lives in <paramref name="scratch"/> until its next query. Queries with scratches of their own may run on several threads at once, while nobody builds the index.</remarks>
    public bool FindNeighbours(Vector3 position, QueryScratch scratch, out ReadOnlySpan<int> neighbours)
    {
        neighbours = default;
        if (!TryGetCell(position, out long x, out long y, out long z)) return false;
        scratch.MakeRoom(_memberCount);
        int[] kept = scratch.Found;
        int found = 0;
        (x, y, z) = (x - _minX, y - _minY, z - _minZ);
        long zLow = Math.Max(z - 1, 0), zHigh = Math.Min(z + 1, _sizeZ - 1);
        long xHigh = Math.Min(x + 1, _sizeX - 1), yHigh = Math.Min(y + 1, _sizeY - 1);
        if (zLow <= zHigh)
        {
            for (long cx = Math.Max(x - 1, 0); cx <= xHigh; cx++)
            for (long cy = Math.Max(y - 1, 0); cy <= yHigh; cy++)
            {
                long row = (cx * _sizeY + cy) * _sizeZ;
                found = KeepNeighbours(position, _cellStart[row + zLow], _cellStart[row + zHigh + 1], kept, found);
            }
        }
        foreach (int member in _everywhere)
        {
            if (IsNeighbour(position, _positions[member])) kept[found++] = member;
        }

        neighbours = InJoiningOrder(scratch, found);
        return true;
    }

    /// <summary>The first <paramref name="found"/> neighbours, found in space order, put into joining order.</summary>
    /// <remarks>Through one bit per member over the words the neighbours span, which is cheaper than sorting
    /// unless the neighbours are few and spread over a large school.</remarks>
    private static ReadOnlySpan<int> InJoiningOrder(QueryScratch scratch, int found)
    {
        Span<int> neighbours = scratch.Found.AsSpan(0, found);
        if (found < 2) return neighbours;
        int lowWord = int.MaxValue, highWord = 0;
        foreach (int member in neighbours)
        {
            lowWord = Math.Min(lowWord, member >> 6);
            highWord = Math.Max(highWord, member >> 6);
        }
        if (highWord - lowWord > found)
        {
            neighbours.Sort();
            return neighbours;
        }
        Span<ulong> marks = scratch.Marks;
        foreach (int member in neighbours) marks[member >> 6] |= 1UL << member;
        int next = 0;
        for (int word = lowWord; word <= highWord; word++)
        {
            for (ulong bits = marks[word]; bits != 0; bits &= bits - 1)
                neighbours[next++] = (word << 6) + BitOperations.TrailingZeroCount(bits);
            marks[word] = 0;
        }
        return neighbours;
    }

    // The scan's test, to the bit: rejected only when farther, so a NaN distance (a member at no finite position) counts.
    private bool IsNeighbour(Vector3 position, Vector3 member) => !((position - member).LengthSquared() > _neighbourDistanceSq);

    /// <summary>Appends after the first <paramref name="found"/> neighbours those among entries [<paramref name="start"/>, <paramref name="end"/>) of the cell order; returns the new count.</summary>
    private int KeepNeighbours(Vector3 position, int start, int end, int[] kept, int found)
    {
        ReadOnlySpan<Vector3> positions = _byCellPositions.AsSpan(start, end - start);
        ReadOnlySpan<int> members = _byCell.AsSpan(start, end - start);
        // Every entry is written and only a neighbour is kept (about one in five is, too few to predict);
        // each member is written at most once per query, so the room for every member is enough.
        for (int i = 0; i < positions.Length; i++)
        {
            kept[found] = members[i];
            found += IsNeighbour(position, positions[i]) ? 1 : 0;
        }
        return found;
    }

    /// <summary>Sets the box to the cells the first <paramref name="count"/> members occupy at the current cell size; false when it would hold too many cells.</summary>
    private bool FitBox(int count)
    {
        long minX = long.MaxValue, minY = long.MaxValue, minZ = long.MaxValue;
        long maxX = long.MinValue, maxY = long.MinValue, maxZ = long.MinValue;
        for (int i = 0; i < count; i++)
        {
            if (_memberCell[i] == NoAgent || !TryGetCell(_positions[i], out long x, out long y, out long z)) continue;
            (minX, maxX) = (Math.Min(minX, x), Math.Max(maxX, x));
            (minY, maxY) = (Math.Min(minY, y), Math.Max(maxY, y));
            (minZ, maxZ) = (Math.Min(minZ, z), Math.Max(maxZ, z));
        }
        if (minX > maxX) (minX, maxX, minY, maxY, minZ, maxZ) = (0, 0, 0, 0, 0, 0);
        long cells = (maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);
        if (cells > CellsPerMember * (long)count + 64) return false;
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

    /// <summary>The room one query at a time needs: owned by one thread, lent to the queries of any index.</summary>
    internal sealed class QueryScratch
    {
        /// <summary>The neighbours of the last query, put into joining order before they are handed out; room for every member.</summary>
        public int[] Found = [];

        /// <summary>One bit per member, all clear between queries: the neighbours being put into joining order.</summary>
        public ulong[] Marks = [];

        /// <summary>Makes room for a query over <paramref name="members"/> members.</summary>
        public void MakeRoom(int members)
        {
            if (Found.Length >= members) return;
            int room = Math.Max(members, 2 * Found.Length);
            Found = new int[room];
            Marks = new ulong[(room + 63) / 64];
        }
    }
}
