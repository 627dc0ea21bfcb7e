using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace QXROV;

public sealed partial class KdTree
{
    /// <summary>The deepest tree a walk keeps its stack for on the thread's stack; deeper ones rent.</summary>
    private const int StackallocDepth = 64;

    /// <summary>Visits every shape of every leaf whose box is nearer to <paramref name="agentPosition"/> than the current range.</summary>
    /// <remarks>
    /// Leaves hand each of their shapes to <paramref name="handle"/> whatever its distance: the handle
    /// filters, and may lower <paramref name="rangeSq"/> to prune the rest of the walk. The nearer child
    /// is visited first (the right one on equal distances). Callers start at node 0; an index beyond
    /// the nodes, or a tree never built, visits nothing. With no handle the leaves are walked and
    /// nothing happens.
    /// </remarks>
    public void QueryNearbyAgents(Vector3 agentPosition, ref float rangeSq, int node, QueryAgentHandle? handle)
    {
        var visitor = new HandleVisitor(handle);
        Query(agentPosition, ref rangeSq, node, ref visitor);
    }

    /// <summary>Appends to <paramref name="results"/> each shape whose centre is strictly closer than √<paramref name="rangeSq"/> to <paramref name="center"/>, in visiting order.</summary>
    /// <exception cref="InvalidCastException">A shape in range is not a <typeparamref name="T"/>; nothing is appended after it.</exception>
    public void QueryInSphereAgents<T>(Vector3 center, float rangeSq, int node, List<T> results) where T : SphereShape
    {
        ArgumentNullException.ThrowIfNull(results);
        var visitor = new InSphereVisitor<T>(center, rangeSq, results);
        float range = rangeSq;
        Query(center, ref range, node, ref visitor);
    }

    /// <summary>The walk of <see cref="QueryNearbyAgents"/> with a struct visitor, which the JIT inlines.</summary>
    /// <remarks>The stack is written before it is read, so it is not zeroed first.</remarks>
    [SkipLocalsInit]
    internal void Query<TVisitor>(Vector3 position, ref float rangeSq, int node, ref TVisitor visitor)
        where TVisitor : struct, INeighbourVisitor
    {
        if (!_built || (uint)node >= (uint)(2 * _count))
            return;
        if (_depth <= StackallocDepth)
        {
            Span<PendingNode> stack = stackalloc PendingNode[StackallocDepth];
            Walk(position, ref rangeSq, node, ref visitor, stack);
            return;
        }
        // Only a degenerate tree (long runs of equal centres) is this deep.
        PendingNode[] rented = ArrayPool<PendingNode>.Shared.Rent(_depth);
        try
        {
            Walk(position, ref rangeSq, node, ref visitor, rented);
        }
        finally
        {
            ArrayPool<PendingNode>.Shared.Return(rented);
        }
    }

    /// <summary>The recursive walk unrolled onto an explicit stack of far children still to look at.</summary>
    /// <remarks>
    /// Each inner node descends into its nearer child at once and pushes the farther one with its
    /// distance; a pushed child is entered when popped only if its distance is still below the range,
    /// which by then may have shrunk. That is the order and the pruning of the recursive form exactly.
    /// Each level pushes at most one child, so <see cref="_depth"/> entries suffice.
    /// </remarks>
    private void Walk<TVisitor>(Vector3 p, ref float rangeSq, int node, ref TVisitor visitor, Span<PendingNode> stack)
        where TVisitor : struct, INeighbourVisitor
    {
        AgentTreeNode[] nodes = agentTree_;
        Box[] boxes = _boxes;
        Vector128<float> point = p.AsVector128();
        int top = 0;
        while (true)
        {
            ref AgentTreeNode current = ref nodes[node];
            if (current.end - current.begin <= RVO_MAX_LEAF_SIZE)
            {
                visitor.VisitLeaf(this, current.begin, current.end, ref rangeSq);
            }
            else
            {
                int left = current.left;
                int right = current.right;
                float distLeft = BoxDistanceSq(boxes[left], point);
                float distRight = BoxDistanceSq(boxes[right], point);
                (int near, float distNear, int far, float distFar) = distLeft < distRight
                    ? (left, distLeft, right, distRight)
                    : (right, distRight, left, distLeft);
                if (distNear < rangeSq)
                {
                    stack[top++] = new PendingNode(far, distFar);
                    node = near;
                    continue;
                }
                // The farther child is no nearer, so it is out of range too.
            }

            while (true)
            {
                if (top == 0)
                    return;
                PendingNode pending = stack[--top];
                if (pending.DistanceSq < rangeSq)
                {
                    node = pending.Node;
                    break;
                }
            }
        }
    }

    /// <summary>The squared distance from <paramref name="point"/> (fourth lane zero) to a node's box; zero inside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BoxDistanceSq(in Box box, Vector128<float> point)
    {
        // Plain SIMD max, without the NaN checks of Vector3.Max; the fourth lane is zero throughout.
        Vector128<float> below = Vector128.MaxNative(box.Min - point, Vector128<float>.Zero);
        Vector128<float> above = Vector128.MaxNative(point - box.Max, Vector128<float>.Zero);
        return Vector128.Dot(below, below) + Vector128.Dot(above, above);
    }

    /// <summary>A child left for later, with its squared box distance when it was pushed.</summary>
    private readonly record struct PendingNode(int Node, float DistanceSq);

    /// <summary>The squared distances from a point to the eight query centres from place <paramref name="start"/> on, and the lanes among them nearer than √<paramref name="rangeSq"/> as a bit mask.</summary>
    /// <remarks>
    /// Lanes past the shapes in use read the padding and may be set: callers mask off what lies
    /// beyond their run. Shapes that are not active agents never set their lane. The distance is
    /// summed in the same order as <see cref="Vector3.LengthSquared"/>, so it is the same value.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal uint NearerThan(Vector256<float> x, Vector256<float> y, Vector256<float> z, int start, float rangeSq, out Vector256<float> distSq)
    {
        Vector256<float> dx = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_queryX), (nuint)start) - x;
        Vector256<float> dy = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_queryY), (nuint)start) - y;
        Vector256<float> dz = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_queryZ), (nuint)start) - z;
        distSq = dx * dx + dy * dy + dz * dz;
        return Vector256.LessThan(distSq, Vector256.Create(rangeSq)).ExtractMostSignificantBits();
    }

    /// <summary>Forwards each shape to a <see cref="QueryAgentHandle"/>.</summary>
    private readonly struct HandleVisitor(QueryAgentHandle? handle) : INeighbourVisitor
    {
        public void VisitLeaf(KdTree tree, int begin, int end, ref float rangeSq)
        {
            for (int i = begin; i < end; i++)
                handle?.Invoke(tree.agents_[i], ref rangeSq);
        }
    }

    /// <summary>Collects the shapes whose current centre is strictly inside the sphere.</summary>
    private readonly struct InSphereVisitor<T>(Vector3 center, float rangeSq, List<T> results) : INeighbourVisitor
        where T : SphereShape
    {
        public void VisitLeaf(KdTree tree, int begin, int end, ref float range)
        {
            for (int i = begin; i < end; i++)
            {
                SphereShape shape = tree.agents_[i];
                if ((center - shape.getPosition()).LengthSquared() < rangeSq)
                    results.Add((T)shape);
            }
        }
    }
}
