using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Aquarium.Engine;

namespace QXROV;

public sealed partial class KdTree
{
    /// <summary>(Re)builds the tree over <paramref name="shapes"/>.</summary>
    /// <remarks>
    /// The shape array is taken afresh, in the given order, when <paramref name="reCreate"/> is true, on
    /// the first build, or when the number of shapes changed. Otherwise it keeps the permutation of the
    /// previous build (the caller guarantees the same shapes; their centres may have moved) and only
    /// the nodes are rebuilt. Once warm, a rebuild over the same shapes allocates nothing.
    /// </remarks>
    internal void BuildAgentTree(ReadOnlySpan<SphereShape> shapes, bool reCreate)
    {
        int subtrees = StartBuild(shapes, reCreate, splitLevels: 0);
        for (int i = 0; i < subtrees; i++)
            BuildSubtree(i);
        FinishBuild();
    }

    /// <summary>The first part of a build that others finish: takes the shapes as <see cref="BuildAgentTree"/> does, reads their centres and builds the nodes of the top <paramref name="splitLevels"/> levels; returns how many subtrees below them are left.</summary>
    /// <remarks>
    /// Each subtree is then built by <see cref="BuildSubtree"/>, once, on any thread and in any order,
    /// since subtrees share no node and no place; after the last one, <see cref="FinishBuild"/> makes
    /// the tree ready for walks. The result is the same tree, node for node, as that of
    /// <see cref="BuildAgentTree"/>. A run too small to split ends the top early and is left whole.
    /// </remarks>
    internal int StartBuild(ReadOnlySpan<SphereShape> shapes, bool reCreate, int splitLevels)
    {
        if (reCreate || !_built || shapes.Length != _count)
            TakeShapes(shapes);
        _built = true;
        _depth = 0;
        _subtreeCount = 0;
        if (_count == 0)
            return 0;
        if (_subtrees.Length < 1 << splitLevels)
        {
            _subtrees = new Subtree[1 << splitLevels];
            _subtreeDepths = new int[1 << splitLevels];
        }
        ReadCentres();
        BuildTop(0, _count, 0, 1, splitLevels);
        return _subtreeCount;
    }

    /// <summary>Builds subtree number <paramref name="subtree"/> of the build <see cref="StartBuild"/> began, with its query coordinates and agent snapshots.</summary>
    internal void BuildSubtree(int subtree)
    {
        Subtree part = _subtrees[subtree];
        int depth = part.Depth;
        BuildNode(part.Begin, part.End, part.Node, part.Depth, ref depth);
        FillQueryCoordinates(part.Begin, part.End);
        FillAgentSnapshots(part.Begin, part.End);
        _subtreeDepths[subtree] = depth;
    }

    /// <summary>Ends a build once every subtree is built.</summary>
    internal void FinishBuild()
    {
        for (int i = 0; i < _subtreeCount; i++)
            _depth = Math.Max(_depth, _subtreeDepths[i]);
    }

    /// <summary>Builds node <paramref name="node"/> and the <paramref name="levels"/> levels below it, and leaves the nodes below those to <see cref="BuildSubtree"/>.</summary>
    private void BuildTop(int begin, int end, int node, int depth, int levels)
    {
        if (levels == 0 || end - begin <= RVO_MAX_LEAF_SIZE)
        {
            _subtrees[_subtreeCount++] = new Subtree(begin, end, node, depth);
            return;
        }
        _depth = Math.Max(_depth, depth);
        int split = SplitNode(begin, end, node);
        BuildTop(begin, split, node + 1, depth + 1, levels - 1);
        BuildTop(split, end, node + 2 * (split - begin), depth + 1, levels - 1);
    }

    private void TakeShapes(ReadOnlySpan<SphereShape> shapes)
    {
        int count = shapes.Length;
        if (agents_.Length < count)
        {
            int capacity = Math.Max(count, agents_.Length * 2);
            agents_ = new SphereShape[capacity];
            _centres = new Vector3[capacity];
            _activeAgents = new bool[capacity];
            _agentSnapshots = new AgentSnapshot[capacity];
            _queryX = new float[capacity + QueryPadding];
            _queryY = new float[capacity + QueryPadding];
            _queryZ = new float[capacity + QueryPadding];
            agentTree_ = new AgentTreeNode[2 * capacity];
            _boxes = new Box[2 * capacity];
        }
        else
        {
            // Let go of shapes beyond the new count so removed agents are not kept alive.
            Array.Clear(agents_, count, _count > count ? _count - count : 0);
        }
        shapes.CopyTo(agents_);
        _count = count;
        bool onlyAgents = true, onlyObstacles = true;
        for (int i = 0; i < count; i++)
        {
            onlyAgents &= shapes[i] is Agent;
            onlyObstacles &= shapes[i] is Obstacle;
        }
        _holdsOnlyAgents = onlyAgents;
        _holdsOnlyObstacles = onlyObstacles;
    }

    /// <summary>Reads every centre, and whether each agent is active, in the current order.</summary>
    private void ReadCentres()
    {
        SphereShape[] shapes = agents_;
        Vector3[] centres = _centres;
        bool[] active = _activeAgents;
        try
        {
            centres[0] = shapes[0].getPosition();
        }
        catch (Exception)
        {
            // The root's first shape is the first centre any build reads; its failure names the root.
            Debug.LogError("node:0 begin:0 end:" + _count);
            throw;
        }
        if (_holdsOnlyAgents)
        {
            // One visit per agent object reads both fields, where the general loop would touch it twice.
            for (int i = 0; i < _count; i++)
            {
                Agent agent = Unsafe.As<Agent>(shapes[i]);
                centres[i] = agent.position_;
                active[i] = agent.isActive;
            }
        }
        else
        {
            for (int i = 1; i < _count; i++)
                centres[i] = shapes[i].getPosition();
            for (int i = 0; i < _count; i++)
                active[i] = shapes[i] is Agent { isActive: true };
        }
    }

    /// <summary>Copies the centres of the places <c>[begin, end)</c>, in the built order, into the per-axis query arrays, with NaN x for shapes that are not active agents.</summary>
    private void FillQueryCoordinates(int begin, int end)
    {
        Vector3[] centres = _centres;
        bool[] active = _activeAgents;
        float[] xs = _queryX;
        float[] ys = _queryY;
        float[] zs = _queryZ;
        for (int i = begin; i < end; i++)
        {
            Vector3 centre = centres[i];
            xs[i] = active[i] ? centre.X : float.NaN;
            ys[i] = centre.Y;
            zs[i] = centre.Z;
        }
    }

    /// <summary>Reads the snapshot of each agent among the shapes at the places <c>[begin, end)</c>, in the built order.</summary>
    private void FillAgentSnapshots(int begin, int end)
    {
        if (_holdsOnlyObstacles)
            return;
        SphereShape[] shapes = agents_;
        AgentSnapshot[] snapshots = _agentSnapshots;
        for (int i = begin; i < end; i++)
            snapshots[i] = shapes[i] is Agent agent ? new AgentSnapshot(agent.velocity_, agent.radius_, agent.priority, agent.id_) : default;
    }

    /// <summary>Builds node <paramref name="node"/>, at level <paramref name="depth"/>, over the shapes <c>[begin, end)</c> and everything below it; raises <paramref name="deepest"/> to the deepest level built.</summary>
    /// <remarks>
    /// The right child is built by the loop rather than a nested call, so a long chain of one-shape
    /// splits (see <see cref="SplitNode"/>) does not deepen the call stack.
    /// </remarks>
    private void BuildNode(int begin, int end, int node, int depth, ref int deepest)
    {
        while (true)
        {
            if (depth > deepest)
                deepest = depth;
            int split = SplitNode(begin, end, node);
            if (split < 0)
                return;
            BuildNode(begin, split, node + 1, depth + 1, ref deepest);
            node += 2 * (split - begin);
            begin = split;
            depth++;
        }
    }

    /// <summary>Sets node <paramref name="node"/> over the shapes <c>[begin, end)</c> with the box of their centres and, unless it is a leaf, splits the run between its children; returns the first place of the right child, or −1 for a leaf.</summary>
    /// <remarks>
    /// A run of more than <see cref="RVO_MAX_LEAF_SIZE"/> shapes is split at the middle of the box's
    /// widest axis (ties go to the later axis) by an in-place two-cursor partition. A split that
    /// leaves the left side empty (all centres at or above the split, say eleven equal centres) moves
    /// one shape left, so both halves are non-empty and the building ends.
    /// </remarks>
    private int SplitNode(int begin, int end, int node)
    {
        SphereShape[] shapes = agents_;
        Vector3[] centres = _centres;
        bool[] active = _activeAgents;
        ref AgentTreeNode current = ref agentTree_[node];
        current.begin = begin;
        current.end = end;
        // The plain SIMD min and max: the IEEE forms of Vector3.Min and Max add a NaN check to
        // every step of this loop-carried chain, which doubled the time of the whole build.
        Vector128<float> minLanes = centres[begin].AsVector128();
        Vector128<float> maxLanes = minLanes;
        for (int i = begin + 1; i < end; i++)
        {
            Vector128<float> centre = centres[i].AsVector128();
            minLanes = Vector128.MinNative(minLanes, centre);
            maxLanes = Vector128.MaxNative(maxLanes, centre);
        }
        Vector3 min = minLanes.AsVector3();
        Vector3 max = maxLanes.AsVector3();
        current.minCoord = min;
        current.maxCoord = max;
        _boxes[node] = new Box(minLanes, maxLanes);
        if (end - begin <= RVO_MAX_LEAF_SIZE)
            return -1;

        Vector3 extent = max - min;
        int axis = extent.X > extent.Y && extent.X > extent.Z ? 0 : extent.Y > extent.Z ? 1 : 2;
        float split = 0.5f * (Coordinate(max, axis) + Coordinate(min, axis));

        // Once the shapes have settled into place, later builds find few to swap, so swapping
        // the shape references in place is cheaper than gathering them through a permutation.
        int left = begin;
        int right = end;
        while (left < right)
        {
            while (left < right && Coordinate(centres[left], axis) < split)
                left++;
            while (right > left && Coordinate(centres[right - 1], axis) >= split)
                right--;
            if (left < right)
            {
                (shapes[left], shapes[right - 1]) = (shapes[right - 1], shapes[left]);
                (centres[left], centres[right - 1]) = (centres[right - 1], centres[left]);
                (active[left], active[right - 1]) = (active[right - 1], active[left]);
                left++;
                right--;
            }
        }

        if (left == begin)
            left++;
        current.left = node + 1;
        current.right = node + 2 * (left - begin);
        return left;
    }

    /// <summary>Component <paramref name="axis"/> (0 x, 1 y, 2 z) of <paramref name="v"/>, without the indexer's range check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coordinate(in Vector3 v, int axis) => Unsafe.Add(ref Unsafe.AsRef(in v.X), axis);
}
