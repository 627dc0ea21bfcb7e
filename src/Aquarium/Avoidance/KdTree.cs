using System.Numerics;
using System.Runtime.Intrinsics;

namespace QXROV;

/// <summary>A 3D k-d tree over the centres of sphere shapes.</summary>
/// <remarks>
/// <para>The simulator owns two: one over every agent, rebuilt before each step, and one over the
/// sphere obstacles, rebuilt on request. Agents walk them for their nearest neighbours with a range
/// that shrinks as closer candidates turn up; the tank and scripts list everything inside a sphere.
/// Radii play no part in building or querying.</para>
/// <para>Layout: <see cref="agents_"/> holds the shapes, permuted by the builds so that every node
/// covers a contiguous run; parallel arrays keep each shape's centre, and for agents whether they
/// were active and what their neighbours' constraints read of them, as read at the last build, and
/// the centres again one array per axis with the inactive ones blanked out, so a neighbour walk
/// compares positions, a leaf at a time, and the constraints are built, without touching the shape
/// objects. Node 0 is the root; a node over at
/// most <see cref="RVO_MAX_LEAF_SIZE"/> shapes is a leaf; the left child of node n is n + 1 and the
/// right one n + 2 × (size of the left run).</para>
/// <para>Threads: builds run on the calling thread, never while a step's workers walk the tree,
/// except that the subtrees below the top of a build (<see cref="StartBuild"/>) may be built on
/// several threads at once; any number of threads may walk the tree at once, since a walk only
/// reads it and keeps its range in the caller's variable.</para>
/// <para>The two script forms of the sphere query, which hand their results to Lua as array tables,
/// belong to the Lua bridge and join this class there as a partial file of their own.</para>
/// </remarks>
public sealed partial class KdTree
{
    /// <summary>A node that covers at most this many shapes is a leaf.</summary>
    public const int RVO_MAX_LEAF_SIZE = 10;

    /// <summary>One node of the tree: the run of shapes it covers, its children and the box of the covered centres.</summary>
    public struct AgentTreeNode
    {
        /// <summary>First index into the shapes covered by the node.</summary>
        public int begin;

        /// <summary>One past the last index covered.</summary>
        public int end;

        /// <summary>Index of the left child node (inner nodes only).</summary>
        public int left;

        /// <summary>Index of the right child node (inner nodes only).</summary>
        public int right;

        /// <summary>Per-axis maximum of the covered centres.</summary>
        public Vector3 maxCoord;

        /// <summary>Per-axis minimum of the covered centres.</summary>
        public Vector3 minCoord;
    }

    /// <summary>The callback of <see cref="QueryNearbyAgents"/>: receives one shape and the walk's squared range, which it may lower.</summary>
    public delegate void QueryAgentHandle(SphereShape shape, ref float rangeSq);

    /// <summary>The shapes, permuted so that every node covers a contiguous run; only the first <see cref="_count"/> are in use.</summary>
    internal SphereShape[] agents_ = [];

    /// <summary>The nodes; node 0 is the root; the first 2 × <see cref="_count"/> belong to the current build.</summary>
    internal AgentTreeNode[] agentTree_ = [];

    /// <summary>The box of each node of <see cref="agentTree_"/> again, as whole vectors (fourth lane zero) that a walk loads at once.</summary>
    private Box[] _boxes = [];

    /// <summary>A node's box as two vectors.</summary>
    private readonly record struct Box(Vector128<float> Min, Vector128<float> Max);

    /// <summary>The centre of each shape of <see cref="agents_"/> as read at the last build.</summary>
    private Vector3[] _centres = [];

    /// <summary>For each shape of <see cref="agents_"/>: whether it is an agent whose <see cref="Agent.isActive"/> was true at the last build.</summary>
    private bool[] _activeAgents = [];

    /// <summary>For each shape of <see cref="agents_"/> that is an agent, what its neighbours' constraints read of it, as read at the last build; all zero for other shapes.</summary>
    /// <remarks>
    /// Read there in the tree's order, a worker's neighbours lie in a few consecutive cache lines;
    /// read from the agents, each neighbour costs lines spread over memory which the agents' owners
    /// and other workers write during the step, so that every step moves them between the cores.
    /// </remarks>
    private AgentSnapshot[] _agentSnapshots = [];

    /// <summary>What an agent's neighbours read of it while they build their constraints.</summary>
    internal readonly record struct AgentSnapshot(Vector3 Velocity, float Radius, int Priority, int Id);

    /// <summary>How many places past the shapes in use the query coordinates keep, so a walk can read any run in whole eight-lane vectors.</summary>
    internal const int QueryPadding = 8;

    /// <summary>The x of each centre of the last build, or NaN for a shape that is not an active agent; <see cref="QueryPadding"/> places longer than the shapes.</summary>
    /// <remarks>With <see cref="_queryY"/> and <see cref="_queryZ"/>, one array per axis, so the agent walk measures a whole leaf at once.</remarks>
    private float[] _queryX = new float[QueryPadding];

    /// <summary>The y of each centre of the last build.</summary>
    private float[] _queryY = new float[QueryPadding];

    /// <summary>The z of each centre of the last build.</summary>
    private float[] _queryZ = new float[QueryPadding];

    /// <summary>How many shapes the tree holds.</summary>
    private int _count;

    /// <summary>Whether the tree has been built at least once.</summary>
    private bool _built;

    /// <summary>Whether every shape is an <see cref="Agent"/>, so a neighbour walk can skip the per-shape type check.</summary>
    private bool _holdsOnlyAgents;

    /// <summary>Whether every shape is an <see cref="Obstacle"/>, so an obstacle walk can skip the per-shape type check.</summary>
    private bool _holdsOnlyObstacles;

    /// <summary>The number of node levels of the last build, which bounds the walk's stack.</summary>
    private int _depth;

    /// <summary>A run of places that <see cref="BuildSubtree"/> builds: node <see cref="Node"/>, at level <see cref="Depth"/>, over <c>[Begin, End)</c>.</summary>
    private readonly record struct Subtree(int Begin, int End, int Node, int Depth);

    /// <summary>The subtrees of the build in progress.</summary>
    private Subtree[] _subtrees = [];

    /// <summary>How many entries of <see cref="_subtrees"/> the build in progress uses.</summary>
    private int _subtreeCount;

    /// <summary>For each subtree, the deepest level its build reached.</summary>
    private int[] _subtreeDepths = [];

    /// <summary>Makes an empty tree.</summary>
    public KdTree()
    {
    }

    /// <summary>The centre of the shape at place <paramref name="index"/> of <see cref="agents_"/>, as read at the last build.</summary>
    internal ref readonly Vector3 CentreAt(int index) => ref _centres[index];

    /// <summary>The snapshot of the agent at place <paramref name="index"/> of <see cref="agents_"/>, as read at the last build.</summary>
    internal ref readonly AgentSnapshot AgentAt(int index) => ref _agentSnapshots[index];

    /// <summary>Whether every shape is an <see cref="Agent"/>.</summary>
    internal bool HoldsOnlyAgents => _holdsOnlyAgents;

    /// <summary>Whether every shape is an <see cref="Obstacle"/>.</summary>
    internal bool HoldsOnlyObstacles => _holdsOnlyObstacles;

}
