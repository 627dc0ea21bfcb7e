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
    /// farthest kept one. The agent walk compares the centres the tree cached at its build, which is
    /// exact during a step: the simulator rebuilds the tree just before phase one and nothing moves
    /// until phase two.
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

    /// <summary>Keeps <paramref name="agent"/> in the sorted neighbour list when it is nearer than the range, and shrinks the range once the list is full.</summary>
    internal void InsertAgentNeighbor(Agent agent, ref float rangeSq)
    {
        if (agent == this)
            return;
        InsertAgentNeighbor(agent, (position_ - agent.position_).LengthSquared(), ref rangeSq);
    }

    /// <summary>Keeps <paramref name="obstacle"/> when it is nearer than the range.</summary>
    internal void InsertObstacleNeighbor(Obstacle obstacle, ref float rangeSq)
    {
        float distSq = (position_ - obstacle.position).LengthSquared();
        if (distSq < rangeSq)
            obstacleNeighbors_.Add(new ObstacleNeighbor(distSq, obstacle));
    }

    /// <summary>The sorted insertion of <see cref="InsertAgentNeighbor(Agent, ref float)"/> with the distance already known.</summary>
    /// <remarks>Equal distances keep the neighbour found first ahead.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void InsertAgentNeighbor(Agent agent, float distSq, ref float rangeSq)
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
        public void Visit(SphereShape shape, Vector3 centre, ref float rangeSq)
        {
            if (!treeHoldsOnlyAgents)
                _ = (Agent)shape;
            float distSq = (self.position_ - centre).LengthSquared();
            if (!(distSq < rangeSq))
                return;
            // Every shape of a tree that holds only agents is one, so the checked cast is not needed.
            Agent other = Unsafe.As<Agent>(shape);
            if (other == self || !other.isActive)
                return;
            self.InsertAgentNeighbor(other, distSq, ref rangeSq);
        }
    }

    /// <summary>The obstacle walk's visitor.</summary>
    private readonly struct ObstacleVisitor(Agent self) : INeighbourVisitor
    {
        public void Visit(SphereShape shape, Vector3 centre, ref float rangeSq) =>
            self.InsertObstacleNeighbor((Obstacle)shape, ref rangeSq);
    }
}
