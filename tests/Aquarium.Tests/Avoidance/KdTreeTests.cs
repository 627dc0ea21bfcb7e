using Aquarium.Tests.Support;
using System.Numerics;
using Aquarium.Engine;
using QXROV;

namespace Aquarium.Tests.Avoidance;

public class KdTreeTests
{
    private sealed class Point(Vector3 centre, string name = "") : SphereShape
    {
        public string Name { get; } = name;

        public Vector3 getPosition() => centre;

        public float getRadius() => 0.5f;
    }

    private sealed class BrokenShape : SphereShape
    {
        public Vector3 getPosition() => throw new InvalidOperationException("no centre");

        public float getRadius() => 0f;
    }

    private static KdTree Build(params SphereShape[] shapes)
    {
        var tree = new KdTree();
        tree.BuildAgentTree(shapes, reCreate: true);
        return tree;
    }

    private static List<SphereShape> Visited(KdTree tree, Vector3 from, float rangeSq, int node = 0)
    {
        var visited = new List<SphereShape>();
        tree.QueryNearbyAgents(from, ref rangeSq, node, (SphereShape shape, ref float _) => visited.Add(shape));
        return visited;
    }

    [Fact]
    public void QueryNearbyAgents_TenShapes_RootLeafReportsEveryShapeWhateverItsDistance()
    {
        SphereShape[] shapes = Enumerable.Range(0, 10).Select(i => (SphereShape)new Point(new Vector3(100f * i, 0f, 0f))).ToArray();
        KdTree tree = Build(shapes);

        Assert.Equal(shapes, Visited(tree, Vector3.Zero, 0.01f));
    }

    [Fact]
    public void BuildAgentTree_ElevenEqualCentres_ForcesOneShapeLeft()
    {
        KdTree tree = Build(Enumerable.Range(0, 11).Select(_ => (SphereShape)new Point(Vector3.One)).ToArray());

        KdTree.AgentTreeNode root = tree.agentTree_[0];
        Assert.Equal((1, 2), (root.left, root.right));
        Assert.Equal((0, 1), (tree.agentTree_[1].begin, tree.agentTree_[1].end));
        Assert.Equal((1, 11), (tree.agentTree_[2].begin, tree.agentTree_[2].end));
        Assert.Equal(11, Visited(tree, Vector3.One, 1f).Count);
    }

    [Theory]
    [InlineData(0f, 1f)]      // equal distances: the right child first
    [InlineData(0.1f, 1f)]    // right nearer
    [InlineData(-0.1f, -1f)]  // left nearer
    public void QueryNearbyAgents_ChildDistances_NearerChildFirstRightOnTies(float queryX, float firstVisitedX)
    {
        SphereShape[] shapes = Enumerable.Range(0, 20)
            .Select(i => (SphereShape)new Point(new Vector3(i < 10 ? -1f : 1f, 0f, 0f)))
            .ToArray();
        KdTree tree = Build(shapes);

        List<SphereShape> visited = Visited(tree, new Vector3(queryX, 0f, 0f), 100f);

        Assert.Equal(20, visited.Count);
        Assert.Equal(firstVisitedX, visited[0].getPosition().X);
    }

    [Fact]
    public void QueryNearbyAgents_HandleLowersRange_PrunesFartherLeaves()
    {
        SphereShape[] shapes = Enumerable.Range(0, 40).Select(i => (SphereShape)new Point(new Vector3(i, 0f, 0f))).ToArray();
        KdTree tree = Build(shapes);
        var visited = new List<SphereShape>();
        float rangeSq = 10_000f;

        tree.QueryNearbyAgents(Vector3.Zero, ref rangeSq, 0, (SphereShape shape, ref float range) =>
        {
            visited.Add(shape);
            range = 1f;
        });

        Assert.True(visited.Count <= 20, $"visited {visited.Count} shapes");
        Assert.Contains(shapes[0], visited);
        Assert.DoesNotContain(shapes[39], visited);
    }

    [Fact]
    public void QueryInSphereAgents_ShapeAtExactlyTheRange_IsNotReported()
    {
        var inside = new Point(new Vector3(1.9f, 0f, 0f), "inside");
        var onEdge = new Point(new Vector3(0f, 2f, 0f), "edge");
        var outside = new Point(new Vector3(0f, 0f, 3f), "outside");
        KdTree tree = Build(inside, onEdge, outside);
        var results = new List<Point>();

        tree.QueryInSphereAgents(Vector3.Zero, 4f, 0, results);

        Assert.Equal(["inside"], results.Select(p => p.Name));
    }

    [Fact]
    public void QueryInSphereAgents_ShapeOfOtherKindInRange_FailsButOutOfRangeIsNeverCast()
    {
        var obstacle = new Obstacle { position = new Vector3(50f, 0f, 0f) };
        KdTree tree = Build(new Point(Vector3.Zero), obstacle);

        var results = new List<Point>();
        tree.QueryInSphereAgents(Vector3.Zero, 1f, 0, results);
        Assert.Single(results);

        Assert.Throws<InvalidCastException>(() => tree.QueryInSphereAgents(Vector3.Zero, 10_000f, 0, new List<Point>()));
    }

    [Theory]
    [InlineData(40)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void QueryNearbyAgents_NodeIndexOutOfRange_FindsNothing(int node)
    {
        KdTree tree = Build(Enumerable.Range(0, 20).Select(i => (SphereShape)new Point(new Vector3(i, 0f, 0f))).ToArray());

        Assert.Empty(Visited(tree, Vector3.Zero, 1e6f, node));
    }

    [Fact]
    public void QueryNearbyAgents_TreeNeverBuiltOrEmpty_FindsNothing()
    {
        Assert.Empty(Visited(new KdTree(), Vector3.Zero, 1e6f));
        Assert.Empty(Visited(Build(), Vector3.Zero, 1e6f));
    }

    [Fact]
    public void BuildAgentTree_SameShapesWithoutReCreate_KeepsPermutationAndNodes()
    {
        var random = new System.Random(3);
        SphereShape[] shapes = Enumerable.Range(0, 50)
            .Select(_ => (SphereShape)new Point(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 10f))
            .ToArray();
        KdTree tree = Build(shapes);
        SphereShape[] permuted = tree.agents_[..50];
        KdTree.AgentTreeNode[] nodes = tree.agentTree_[..100];
        Assert.NotEqual(shapes, permuted);

        tree.BuildAgentTree(shapes, reCreate: false);

        Assert.Equal(permuted, tree.agents_[..50]);
        Assert.Equal(nodes, tree.agentTree_[..100]);
    }

    [Theory]
    [InlineData(300, 1, false)]
    [InlineData(300, 3, false)]
    [InlineData(40, 4, false)] // the top ends at leaves before its last level
    [InlineData(5, 2, false)] // the root is a leaf
    [InlineData(500, 3, true)] // a subtree deeper than the walk's stack on the thread stack
    public void StartBuild_SubtreesBuiltInAnyOrder_GiveTheTreeOfOneBuild(int count, int splitLevels, bool equalCentres)
    {
        var random = new System.Random(5);
        SphereShape[] shapes = Enumerable.Range(0, count)
            .Select(i => (SphereShape)new Point(equalCentres || i % 7 == 0 ? Vector3.One : new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 10f))
            .ToArray();
        KdTree whole = Build(shapes);

        var split = new KdTree();
        int subtrees = split.StartBuild(shapes, reCreate: true, splitLevels);
        for (int i = subtrees - 1; i >= 0; i--)
            split.BuildSubtree(i);
        split.FinishBuild();

        Assert.InRange(subtrees, 1, 1 << splitLevels);
        Assert.Equal(whole.agents_[..count], split.agents_[..count]);
        Assert.Equal(whole.agentTree_[..(2 * count)], split.agentTree_[..(2 * count)]);
        foreach (Vector3 from in (ReadOnlySpan<Vector3>)[Vector3.One, new Vector3(4f, 5f, 6f)])
            Assert.Equal(Visited(whole, from, 4f), Visited(split, from, 4f));
    }

    [Fact]
    public void BuildAgentTree_FirstShapeUnreadable_LogsRootAndRethrows()
    {
        using var log = new ConsoleLogCapture();

        Assert.Throws<InvalidOperationException>(() => Build(new BrokenShape(), new Point(Vector3.Zero)));

        Assert.Equal(("node:0 begin:0 end:2", LogType.Error), Assert.Single(log.Lines.Select(l => (l.Message, l.Type))));
    }

    [Fact]
    public void QueryNearbyAgents_DeepTreeOfEqualCentres_VisitsEveryShape()
    {
        // 500 equal centres make a chain of one-shape splits, deeper than the walk's stack on the thread stack.
        KdTree tree = Build(Enumerable.Range(0, 500).Select(_ => (SphereShape)new Point(Vector3.One)).ToArray());

        Assert.Equal(500, Visited(tree, Vector3.One, 1f).Count);
    }
}
