using System.Numerics;
using QXROV;

namespace Aquarium.Tests.Avoidance;

public class RVOSimulatorTests
{
    [Fact]
    public void AddAgent_AcrossSimulatorsAndClear_NumbersGrowAndAreNeverReused()
    {
        RVOSimulator first = SimulatorFixture.Create();
        RVOSimulator second = SimulatorFixture.Create();

        int a = first.AddAgent(Vector3.Zero);
        int b = second.AddAgent(Vector3.Zero);
        first.Clear();
        first.SetAgentDefaults(1f, 1f, 1, 1f, 1f, 0.5f, 1f, -1f, Vector3.Zero);
        int c = first.AddAgent(Vector3.Zero);

        Assert.Equal((a + 1, a + 2), (b, c));
        Assert.Equal(1, first.GetNumAgents());
        Assert.Throws<KeyNotFoundException>(() => first.getAgent(a));
    }

    [Fact]
    public void AddAgent_BeforeDefaults_ReturnsMinusOneAndRegistersNothing()
    {
        var simulator = new RVOSimulator();

        Assert.Equal(-1, simulator.AddAgent(Vector3.One));
        Assert.Equal(0, simulator.GetNumAgents());
        int explicitNumber = simulator.AddAgent(Vector3.One, 1f, 1f, 1, 1f, 1f, 0.5f, 1f, -1f, Vector3.Zero);
        Assert.Equal(Vector3.One, simulator.GetAgentPosition(explicitNumber));
    }

    [Fact]
    public void AddAgent_CopiesDefaults_AndKeepsConstructionDefaults()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        simulator.SetAgentDefaults(3f, 4f, 5, 6f, 7f, 0.8f, 9f, 1.5f, new Vector3(1f, 2f, 3f));

        Agent agent = simulator.getAgent(simulator.AddAgent(Vector3.One));

        Assert.Equal((3f, 4f, 5, 6f, 7f, 0.8f, 9f, 1.5f), (agent.neighborDist_, agent.neighborObstDist_, agent.maxNeighbors_,
            agent.timeHorizon_, agent.timeHorizonObst_, agent.radius_, agent.maxSpeed_, agent.maxAccel_));
        Assert.Equal(new Vector3(1f, 2f, 3f), agent.velocity_);
        Assert.Equal((-1f, -1f, true, 0, default(Quaternion)), (agent.maxAccelVectorLength, agent.maxAngularSpeed_, agent.isActive, agent.priority, agent.direction_));
    }

    [Fact]
    public void Registry_RemovalsThenAdditions_ReuseFreedPlacesLastFreedFirst()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        int[] ids = Enumerable.Range(0, 5).Select(i => simulator.AddAgent(new Vector3(i * 100f, 0f, 0f))).ToArray();
        simulator.RemoveAgent(ids[1]);
        simulator.RemoveAgent(ids[3]);
        simulator.DoStep();

        int late1 = simulator.AddAgent(new Vector3(0f, 100f, 0f));
        int late2 = simulator.AddAgent(new Vector3(0f, 200f, 0f));
        int late3 = simulator.AddAgent(new Vector3(0f, 300f, 0f));
        simulator.DoStep();

        // Fewer than eleven agents: the root is one leaf, which lists them in registry order.
        Assert.Equal([ids[0], late2, ids[2], late1, ids[4], late3], simulator.TreeOrder());
    }

    [Fact]
    public void RemoveAgent_UsableUntilNextStep_ThenMissingAndNoLongerANeighbour()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent kept = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        Agent removed = simulator.AddAgent(new Vector3(2f, 0f, 0f), Vector3.Zero);
        simulator.DoStep();
        Assert.Equal(1, simulator.GetAgentNumAgentNeighbors(kept.id_));

        simulator.RemoveAgent(removed.id_);
        Assert.Equal(new Vector3(2f, 0f, 0f), simulator.GetAgentPosition(removed.id_));
        Assert.Equal(2, simulator.GetNumAgents());
        simulator.DoStep();

        Assert.Throws<KeyNotFoundException>(() => simulator.GetAgentPosition(removed.id_));
        Assert.Equal(0, simulator.GetAgentNumAgentNeighbors(kept.id_));
        Assert.Equal([kept.id_], simulator.TreeOrder());
    }

    [Fact]
    public void UnknownNumbers_EveryLookup_RaisesMissingKey()
    {
        RVOSimulator simulator = SimulatorFixture.Create();

        Assert.Throws<KeyNotFoundException>(() => simulator.SetAgentPrefVelocity(12345, Vector3.One));
        Assert.Throws<KeyNotFoundException>(() => simulator.RemoveAgent(12345));
        Assert.Throws<KeyNotFoundException>(() => simulator.GetObstaclePosition(12345));
        Assert.Throws<KeyNotFoundException>(() => simulator.RemoveObstacle(12345));
    }

    [Fact]
    public void DoStep_NoAgents_AdvancesGlobalTime()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        simulator.SetTimeStep(0.25f);

        Assert.Equal(0.25f, simulator.DoStep());
        Assert.Equal(0.5f, simulator.DoStep());
        simulator.SetGlobalTime(10f);
        Assert.Equal(10.25f, simulator.DoStep());
    }

    [Fact]
    public void DoStep_InactiveAgent_KeepsStateIsNoNeighbourButStaysInTree()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent mover = simulator.AddAgent(Vector3.Zero, new Vector3(1f, 0f, 0f));
        Agent inactive = simulator.AddAgent(new Vector3(0f, 0f, 1.5f), new Vector3(0f, 1f, 0f));
        inactive.velocity_ = new Vector3(0f, 0f, 3f);
        inactive.isActive = false;

        for (int i = 0; i < 5; i++)
            simulator.DoStep();

        Assert.Equal((new Vector3(0f, 0f, 1.5f), new Vector3(0f, 0f, 3f)), (inactive.position_, inactive.velocity_));
        Assert.Equal(0, simulator.GetAgentNumAgentNeighbors(mover.id_));
        var found = new List<Agent>();
        simulator.kdTree_.QueryInSphereAgents(Vector3.Zero, 4f, 0, found);
        Assert.Contains(inactive, found);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(8, 3)]
    [InlineData(3, 40)]
    [InlineData(8, 400)] // helpers awake when their team is replaced
    [InlineData(1, 400)]
    public void DoStep_WorkerCountChangedBetweenSteps_GivesTheSameResults(int otherWorkers, int agentCount)
    {
        Vector3[] RunTwentySteps(bool switchWorkers)
        {
            RVOSimulator simulator = SimulatorFixture.Create(workers: 2);
            var random = new System.Random(11);
            Agent[] agents = Enumerable.Range(0, agentCount)
                .Select(_ => simulator.AddAgent(RandomVector(random, 4f), RandomVector(random, 2f)))
                .ToArray();
            for (int step = 0; step < 20; step++)
            {
                if (switchWorkers && step == 10)
                    simulator.SetNumWorkers(otherWorkers);
                simulator.DoStep();
            }
            return agents.Select(a => a.position_).ToArray();
        }

        Assert.Equal(RunTwentySteps(false), RunTwentySteps(true));
    }

    [Theory]
    [InlineData("radius")] // now overlapping
    [InlineData("velocity")] // now heading for it
    [InlineData("priority")] // no longer below it, so no longer ignored
    public void DoStep_NeighbourChangedBetweenSteps_ActsWithItsNewValuesInTheNextStep(string change)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent still = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        Agent other = simulator.AddAgent(new Vector3(change == "priority" ? 0.3f : 1.5f, 0f, 0f), Vector3.Zero);
        still.priority = change == "priority" ? 1 : 0;
        simulator.DoStep();
        Assert.Equal(Vector3.Zero, still.velocity_);

        switch (change)
        {
            case "radius": other.radius_ = 1.5f; break;
            case "velocity": other.velocity_ = new Vector3(-2f, 0f, 0f); break;
            case "priority": other.priority = 1; break;
        }
        simulator.DoStep();

        Assert.True(still.velocity_.X < -0.1f, $"velocity {still.velocity_}");
    }

    [Fact]
    public void DoStep_WorkerFails_StepRaisesThatFailureAndLaterStepsRun()
    {
        RVOSimulator simulator = SimulatorFixture.Create(workers: 4);
        Agent[] agents = Enumerable.Range(0, 20).Select(i => simulator.AddAgent(new Vector3(i, 0f, 0f), Vector3.Zero)).ToArray();
        simulator.AddObstacle(Vector3.Zero, 1f, ObstacleType.Sphere);
        // An agent in the obstacle tree breaks every obstacle search: a shape of the wrong kind.
        simulator.kdTreeSphereObs_.BuildAgentTree([agents[0]], reCreate: true);

        Assert.Throws<InvalidCastException>(() => simulator.DoStep());
        Assert.Equal(0f, simulator.GetGlobalTime());

        simulator.ProcessObstacles();
        Assert.Equal(0.1f, simulator.DoStep());
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 3)]
    [InlineData(8, 1000)]
    public void RunOnWorkers_BetweenSteps_RunsEveryItemOnceOnAWorkerDoingOneAtATime(int workers, int count)
    {
        RVOSimulator simulator = SimulatorFixture.Create(workers);
        for (int i = 0; i < 200; i++) simulator.AddAgent(new Vector3(i % 20, i / 20, 0f), Vector3.UnitX);
        var items = new CountingItems(count, workers);

        items.RunOn(simulator);
        simulator.DoStep();
        items.RunOn(simulator);
        items.RunOn(simulator);

        Assert.All(items.Runs, runs => Assert.Equal(3, runs));
        Assert.False(items.Overlapped);
    }

    [Fact]
    public void RunOnWorkers_ItemFails_RaisesThatFailureAndLaterRunsAndStepsWork()
    {
        RVOSimulator simulator = SimulatorFixture.Create(workers: 4);
        simulator.AddAgent(Vector3.Zero, Vector3.UnitX);
        var items = new CountingItems(100, 4) { FailingItem = 37 };

        Assert.Throws<InvalidOperationException>(() => items.RunOn(simulator));

        items.FailingItem = -1;
        items.RunOn(simulator);
        Assert.Equal(0.1f, simulator.DoStep());
        Assert.All(items.Runs, runs => Assert.InRange(runs, 1, 2));
        Assert.Equal(1, items.Runs[37]);
    }

    /// <summary>Items that count their runs and notice a worker running two at once.</summary>
    private sealed class CountingItems(int count, int workers) : IWorkerItems
    {
        public readonly int[] Runs = new int[count];
        private readonly int[] _busy = new int[workers];
        public volatile bool Overlapped;
        public int FailingItem = -1;

        public void RunOn(RVOSimulator simulator) => simulator.RunOnWorkers(this, Runs.Length);

        public void Run(int item, int worker)
        {
            if (Interlocked.Exchange(ref _busy[worker], 1) != 0) Overlapped = true;
            Thread.SpinWait(50);
            Volatile.Write(ref _busy[worker], 0);
            if (item == FailingItem) throw new InvalidOperationException("item " + item);
            Interlocked.Increment(ref Runs[item]);
        }
    }

    [Fact]
    public void RemoveObstacle_PlaneStopsActingAtNextStep()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(0f, -2f, 0f));
        int floor = simulator.AddObstacle(new InfinitePlane(Vector3.UnitY, 1f), ObstacleType.Plane);
        simulator.DoStep();
        Assert.Equal(1, simulator.GetAgentNumORCAPlanes(agent.id_));

        simulator.RemoveObstacle(floor);
        Assert.Equal(1, simulator.GetNumObstacles());
        simulator.DoStep();

        Assert.Equal(0, simulator.GetAgentNumORCAPlanes(agent.id_));
        Assert.Equal(0, simulator.GetNumObstacles());
    }

    [Fact]
    public void RemoveObstacle_SphereKeepsActingUntilProcessObstacles()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        int sphere = simulator.AddObstacle(new Vector3(3f, 0f, 0f), 1f, ObstacleType.Sphere);
        simulator.ProcessObstacles();

        simulator.RemoveObstacle(sphere);
        simulator.DoStep();
        Assert.Equal(1, simulator.GetAgentNumORCAPlanes(agent.id_));

        simulator.ProcessObstacles();
        simulator.DoStep();
        Assert.Equal(0, simulator.GetAgentNumORCAPlanes(agent.id_));
    }

    [Fact]
    public void AddObstacle_PlaneFormWithSphereType_IsZeroSphereAtOrigin()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        int number = simulator.AddObstacle(new InfinitePlane(Vector3.UnitY, 5f), ObstacleType.Sphere);
        simulator.ProcessObstacles();

        var found = new List<Obstacle>();
        simulator.kdTreeSphereObs_.QueryInSphereAgents(Vector3.Zero, 0.01f, 0, found);

        Assert.Equal(number, Assert.Single(found).id);
        Assert.Equal((Vector3.Zero, 0f), (simulator.GetObstaclePosition(number), simulator.GetObstacleRadius(number)));
    }

    [Fact]
    public void UpdateObstacle_MovesSphereAndRebuildsTree()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        int number = simulator.AddObstacle(Vector3.Zero, 1f, ObstacleType.Sphere_2);
        simulator.ProcessObstacles();

        simulator.UpdateObstacle(number, new Vector3(50f, 0f, 0f), 2f);

        var found = new List<Obstacle>();
        simulator.kdTreeSphereObs_.QueryInSphereAgents(new Vector3(50f, 0f, 0f), 1f, 0, found);
        Assert.Single(found);
        Assert.Equal(2f, simulator.GetObstacleRadius(number));
    }

    private static Vector3 RandomVector(System.Random random, float scale) =>
        new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 2f * scale;
}
