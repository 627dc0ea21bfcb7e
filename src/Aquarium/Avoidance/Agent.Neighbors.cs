using System.Numerics;
using System.Runtime.CompilerServices;

namespace QXROV;

public sealed partial class Agent
{
    /// <summary>Phase one, first half: collects the sphere obstacles in range and the nearest agents.</summary>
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

        agentNeighbors_.Clear();
        if (maxNeighbors_ > 0 && agentCheckEnable)
        {
            if (scratch.Nearest.Length < maxNeighbors_)
                scratch.Nearest = new NearbyShape[maxNeighbors_];
            float rangeSq = RVOMath.Sqr(neighborDist_);
            KdTree tree = sim_.kdTree_;
            var visitor = new AgentVisitor(this, tree.HoldsOnlyAgents, scratch.Nearest, maxNeighbors_);
            tree.Query(position_, ref rangeSq, 0, ref visitor);

            agentNeighbors_.EnsureCapacity(maxNeighbors_);
            SphereShape[] shapes = tree.agents_;
            for (int i = 0; i < visitor.Count; i++)
            {
                NearbyShape found = scratch.Nearest[i];
                agentNeighbors_.Add(new AgentNeighbor(found.DistanceSq, Unsafe.As<Agent>(shapes[found.Index])));
            }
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
    /// The sorted insertion: append while the list is not full, then move the new entry towards the
    /// front past every farther one (equal distances keep the neighbour found first ahead); once the
    /// list is full the range shrinks to its farthest entry, which prunes the rest of the walk.
    /// Activity and centre come from the tree, so candidates are never dereferenced here: with tens
    /// of thousands of agents each dereference would be a cache miss.
    /// </remarks>
    private struct AgentVisitor(Agent self, bool treeHoldsOnlyAgents, NearbyShape[] nearest, int capacity) : INeighbourVisitor
    {
        /// <summary>How many entries of the scratch array are in use.</summary>
        public int Count { get; private set; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Visit(SphereShape shape, int index, Vector3 centre, bool isActiveAgent, ref float rangeSq)
        {
            if (!treeHoldsOnlyAgents)
                _ = (Agent)shape;
            if (!isActiveAgent)
                return;
            float distSq = (self.position_ - centre).LengthSquared();
            if (!(distSq < rangeSq) || shape == self)
                return;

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
        public void Visit(SphereShape shape, int index, Vector3 centre, bool isActiveAgent, ref float rangeSq) =>
            self.InsertObstacleNeighbor((Obstacle)shape, ref rangeSq);
    }
}
