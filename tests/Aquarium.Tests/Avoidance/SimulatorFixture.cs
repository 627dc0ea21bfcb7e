using System.Numerics;
using QXROV;

namespace Aquarium.Tests.Avoidance;

/// <summary>Small scenes for the avoidance tests.</summary>
internal static class SimulatorFixture
{
    /// <summary>A simulator with time step 0.1, two workers and defaults: ranges 10, 10 neighbours, horizons 2, radius 0.5, speed 2, no acceleration limit.</summary>
    public static RVOSimulator Create(int workers = 2)
    {
        var simulator = new RVOSimulator();
        simulator.SetNumWorkers(workers);
        simulator.SetAgentDefaults(10f, 10f, 10, 2f, 2f, 0.5f, 2f, -1f, Vector3.Zero);
        return simulator;
    }

    /// <summary>Adds an agent at <paramref name="position"/> that wants <paramref name="prefVelocity"/> and returns it.</summary>
    public static Agent AddAgent(this RVOSimulator simulator, Vector3 position, Vector3 prefVelocity)
    {
        Agent agent = simulator.getAgent(simulator.AddAgent(position));
        agent.prefVelocity_ = prefVelocity;
        return agent;
    }

    /// <summary>The numbers of the agents of the simulator's tree in the order a walk from node 0 reports them.</summary>
    public static List<int> TreeOrder(this RVOSimulator simulator)
    {
        var ids = new List<int>();
        float rangeSq = float.MaxValue;
        simulator.kdTree_.QueryNearbyAgents(Vector3.Zero, ref rangeSq, 0, (SphereShape shape, ref float _) => ids.Add(((Agent)shape).id_));
        return ids;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
