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
    internal void ComputeNeighbors()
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
            agentNeighbors_.EnsureCapacity(maxNeighbors_);
            float rangeSq = RVOMath.Sqr(neighborDist_);
            KdTree tree = sim_.kdTree_;
            var visitor = new AgentVisitor(this, tree.HoldsOnlyAgents);
            tree.Query(position_, ref rangeSq, 0, ref visitor);
        }
    }

    /// <summary>Keeps <paramref name="obstacle"/> when it is nearer than the range.</summary>
    internal void InsertObstacleNeighbor(Obstacle obstacle, ref float rangeSq)
    {
        float distSq = (position_ - obstacle.position).LengthSquared();
        if (distSq < rangeSq)
            obstacleNeighbors_.Add(new ObstacleNeighbor(distSq, obstacle));
    }

    /// <summary>Keeps <paramref name="agent"/>, at squared distance <paramref name="distSq"/>, in the sorted neighbour list when it is nearer than the range, and shrinks the range once the list is full.</summary>
    /// <remarks>Equal distances keep the neighbour found first ahead. The caller has skipped the agent itself and inactive agents.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void InsertAgentNeighbor(Agent agent, float distSq, ref float rangeSq)
    {
        if (!(distSq < rangeSq))
            return;
        ReusableList<AgentNeighbor> list = agentNeighbors_;
        if (list.Count < maxNeighbors_)
            list.Add(new AgentNeighbor(distSq, agent));
        int i = list.Count - 1;
        while (i != 0 && distSq < list[i - 1].DistanceSq)
        {
            list[i] = list[i - 1];
            i--;
        }
        list[i] = new AgentNeighbor(distSq, agent);
        if (list.Count == maxNeighbors_)
            rangeSq = list[list.Count - 1].DistanceSq;
    }

    /// <summary>The agent walk's visitor: skips itself and inactive agents, keeps the nearest.</summary>
    private readonly struct AgentVisitor(Agent self, bool treeHoldsOnlyAgents) : INeighbourVisitor
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Visit(SphereShape shape, Vector3 centre, bool isActiveAgent, ref float rangeSq)
        {
            if (!treeHoldsOnlyAgents)
                _ = (Agent)shape;
            // Activity and centre come from the tree, so candidates are never dereferenced here:
            // with tens of thousands of agents each dereference would be a cache miss.
            if (!isActiveAgent)
                return;
            float distSq = (self.position_ - centre).LengthSquared();
            if (!(distSq < rangeSq))
                return;
            // Every shape of a tree that holds only agents is one, so the checked cast is not needed.
            Agent other = Unsafe.As<Agent>(shape);
            if (other == self)
                return;
            self.InsertAgentNeighbor(other, distSq, ref rangeSq);
        }
    }

    /// <summary>The obstacle walk's visitor.</summary>
    private readonly struct ObstacleVisitor(Agent self) : INeighbourVisitor
    {
        public void Visit(SphereShape shape, Vector3 centre, bool isActiveAgent, ref float rangeSq) =>
            self.InsertObstacleNeighbor((Obstacle)shape, ref rangeSq);
    }
}
