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
        if (reCreate || !_built || shapes.Length != _count)
            TakeShapes(shapes);
        _built = true;
        _depth = 0;
        if (_count == 0)
            return;
        ReadCentres();
        BuildAgentTreeRecursive(0, _count, 0);
        FillQueryCoordinates();
    }

    /// <summary>Builds node <paramref name="node"/> over the shapes <c>[begin, end)</c> and everything below it.</summary>
    /// <remarks>
    /// The box of the run's centres is measured; a run of more than <see cref="RVO_MAX_LEAF_SIZE"/>
    /// shapes is split at the middle of the box's widest axis (ties go to the later axis) by an
    /// in-place two-cursor partition. A split that leaves the left side empty (all centres at or
    /// above the split, say eleven equal centres) moves one shape left, so both halves are non-empty
    /// and the recursion ends. The right child is built by the loop rather than a nested call, so a
    /// long chain of such one-shape splits does not deepen the call stack.
    /// </remarks>
    internal void BuildAgentTreeRecursive(int begin, int end, int node) => BuildNode(begin, end, node, 1);

    private void TakeShapes(ReadOnlySpan<SphereShape> shapes)
    {
        int count = shapes.Length;
        if (agents_.Length < count)
        {
            int capacity = Math.Max(count, agents_.Length * 2);
            agents_ = new SphereShape[capacity];
            _centres = new Vector3[capacity];
            _activeAgents = new bool[capacity];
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

    /// <summary>Copies the centres, in the built order, into the per-axis query arrays, with NaN x for shapes that are not active agents.</summary>
    private void FillQueryCoordinates()
    {
        Vector3[] centres = _centres;
        bool[] active = _activeAgents;
        float[] xs = _queryX;
        float[] ys = _queryY;
        float[] zs = _queryZ;
        for (int i = 0; i < _count; i++)
        {
            Vector3 centre = centres[i];
            xs[i] = active[i] ? centre.X : float.NaN;
            ys[i] = centre.Y;
            zs[i] = centre.Z;
        }
    }

    private void BuildNode(int begin, int end, int node, int depth)
    {
        SphereShape[] shapes = agents_;
        Vector3[] centres = _centres;
        bool[] active = _activeAgents;
        while (true)
        {
            if (depth > _depth)
                _depth = depth;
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
                return;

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

            int leftSize = left - begin;
            if (leftSize == 0)
            {
                leftSize = 1;
                left++;
            }
            current.left = node + 1;
            current.right = node + 2 * leftSize;
            BuildNode(begin, left, node + 1, depth + 1);
            node += 2 * leftSize;
            begin = left;
            depth++;
        }
    }

    /// <summary>Component <paramref name="axis"/> (0 x, 1 y, 2 z) of <paramref name="v"/>, without the indexer's range check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coordinate(in Vector3 v, int axis) => Unsafe.Add(ref Unsafe.AsRef(in v.X), axis);
}
