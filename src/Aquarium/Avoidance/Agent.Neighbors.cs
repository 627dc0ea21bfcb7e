using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace QXROV;

public sealed partial class Agent
{
    /// <summary>Phase one, first half: collects the sphere obstacles in range and the nearest agents (into <paramref name="scratch"/>, for <see cref="ComputeNewVelocity"/>).</summary>
    /// <remarks>
    /// Obstacles within <see cref="neighborObstDist_"/> are kept in the order found, with no capacity.
    /// Agents within <see cref="neighborDist_"/> are kept sorted, nearest first, at most
    /// <see cref="maxNeighbors_"/> of them; once the list is full the walk's range shrinks to the
    /// farthest kept one. The agent walk uses the centres and activity the tree cached at its build,
    /// which is exact during a step: the simulator rebuilds the tree just before phase one and
    /// nothing moves or changes activity until the step ends.
    /// </remarks>
    /// <exception cref="InvalidCastException">The agent tree holds a shape that is not an agent, or the obstacle tree one that is not an obstacle.</exception>
    internal void ComputeNeighbors(WorkerScratch scratch)
    {
        obstacleNeighbors_.Clear();
        if (obstacleCheckEnable)
        {
            float rangeSq = RVOMath.Sqr(neighborObstDist_);
            var visitor = new ObstacleVisitor(this);
            sim_.kdTreeSphereObs_.Query(position_, ref rangeSq, 0, ref visitor);
        }

        scratch.NearestCount = 0;
        if (maxNeighbors_ > 0 && agentCheckEnable)
        {
            if (scratch.Nearest.Length < maxNeighbors_)
                scratch.Nearest = new NearbyShape[maxNeighbors_];
            float rangeSq = RVOMath.Sqr(neighborDist_);
            KdTree tree = sim_.kdTree_;
            var visitor = new AgentVisitor(this, tree.HoldsOnlyAgents, scratch.Nearest, maxNeighbors_);
            tree.Query(position_, ref rangeSq, 0, ref visitor);
            scratch.NearestCount = visitor.Count;
        }
    }

    /// <summary>Keeps <paramref name="obstacle"/> when it is nearer than the range.</summary>
    internal void InsertObstacleNeighbor(Obstacle obstacle, ref float rangeSq)
    {
        float distSq = (position_ - obstacle.position).LengthSquared();
        if (distSq < rangeSq)
            obstacleNeighbors_.Add(new ObstacleNeighbor(distSq, obstacle));
    }

    /// <summary>The agent walk's visitor: skips the agent itself and inactive agents, and keeps the nearest, sorted, in the worker's scratch.</summary>
    /// <remarks>
    /// Each leaf is measured in whole vectors of the tree's per-axis centres (<see cref="KdTree.NearerThan"/>);
    /// only the shapes already within range go on, in leaf order, to be checked against the range as
    /// it stands by then and inserted. The sorted insertion: append while the list is not full, then
    /// move the new entry towards the front past every farther one (equal distances keep the neighbour
    /// found first ahead); once the list is full the range shrinks to its farthest entry, which prunes
    /// the rest of the walk. Activity and centre come from the tree, so candidates are never
    /// dereferenced here: with tens of thousands of agents each dereference would be a cache miss.
    /// </remarks>
    private struct AgentVisitor(Agent self, bool treeHoldsOnlyAgents, NearbyShape[] nearest, int capacity) : INeighbourVisitor
    {
        private readonly Vector256<float> _x = Vector256.Create(self.position_.X);
        private readonly Vector256<float> _y = Vector256.Create(self.position_.Y);
        private readonly Vector256<float> _z = Vector256.Create(self.position_.Z);

        /// <summary>How many entries of the scratch array are in use.</summary>
        public int Count { get; private set; }

        public void VisitLeaf(KdTree tree, int begin, int end, ref float rangeSq)
        {
            SphereShape[] shapes = tree.agents_;
            if (!treeHoldsOnlyAgents)
            {
                for (int i = begin; i < end; i++)
                    _ = (Agent)shapes[i];
            }
            for (int start = begin; start < end; start += Vector256<float>.Count)
            {
                uint candidates = tree.NearerThan(_x, _y, _z, start, rangeSq, out Vector256<float> distances);
                if (end - start < Vector256<float>.Count)
                    candidates &= (1u << (end - start)) - 1;
                while (candidates != 0)
                {
                    int lane = BitOperations.TrailingZeroCount(candidates);
                    candidates &= candidates - 1;
                    float distSq = distances.GetElement(lane);
                    int index = start + lane;
                    if (distSq < rangeSq && shapes[index] != self)
                        Insert(distSq, index, ref rangeSq);
                }
            }
        }

        private void Insert(float distSq, int index, ref float rangeSq)
        {
            if (Count < capacity)
                Count++;
            int i = Count - 1;
            while (i != 0 && distSq < nearest[i - 1].DistanceSq)
            {
                nearest[i] = nearest[i - 1];
                i--;
            }
            nearest[i] = new NearbyShape(distSq, index);
            if (Count == capacity)
                rangeSq = nearest[Count - 1].DistanceSq;
        }
    }

    /// <summary>The obstacle walk's visitor.</summary>
    private readonly struct ObstacleVisitor(Agent self) : INeighbourVisitor
    {
        public void VisitLeaf(KdTree tree, int begin, int end, ref float rangeSq)
        {
            SphereShape[] shapes = tree.agents_;
            bool onlyObstacles = tree.HoldsOnlyObstacles;
            for (int i = begin; i < end; i++)
                self.InsertObstacleNeighbor(onlyObstacles ? Unsafe.As<Obstacle>(shapes[i]) : (Obstacle)shapes[i], ref rangeSq);
        }
    }
}
