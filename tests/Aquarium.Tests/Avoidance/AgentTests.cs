using Aquarium.Tests.Support;
using System.Numerics;
using Aquarium.Engine;
using QXROV;
using Plane = QXROV.Plane;

namespace Aquarium.Tests.Avoidance;

public class AgentTests
{
    private const float TurnDegreesPerStep = 9f; // 90 degrees per second at the fixture's step of 0.1 s

    private static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    private static Vector3 Forward(Agent agent) => Vector3.Transform(Vector3.UnitZ, agent.direction_);

    /// <summary>Two agents 4 apart closing at 2; returns the first agent's constraint offset from its velocity, and the second agent's constraint count.</summary>
    private static (Vector3 Offset, int OtherPlaneCount) HeadOnConstraint(int priority, int otherPriority)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(1f, 0f, 0f));
        Agent other = simulator.AddAgent(new Vector3(4f, 0.3f, 0f), new Vector3(-1f, 0f, 0f));
        agent.velocity_ = new Vector3(1f, 0f, 0f);
        other.velocity_ = new Vector3(-1f, 0f, 0f);
        agent.priority = priority;
        other.priority = otherPriority;

        simulator.DoStep();

        Assert.Equal(1, simulator.GetAgentNumORCAPlanes(agent.id_));
        return (simulator.GetAgentORCAPlane(agent.id_, 0).point - new Vector3(1f, 0f, 0f), simulator.GetAgentNumORCAPlanes(other.id_));
    }

    [Fact]
    public void ComputeNewVelocity_Priorities_HalfBetweenEqualsAllTowardsHigherNoneFromHigher()
    {
        (Vector3 equalShare, int equalOtherPlanes) = HeadOnConstraint(0, 0);
        (Vector3 fullShare, int higherPlanes) = HeadOnConstraint(0, 1);

        Assert.True(equalShare.Length() > 0.01f);
        Assert.Equal(2f * equalShare.X, fullShare.X, 4);
        Assert.Equal(2f * equalShare.Y, fullShare.Y, 4);
        Assert.Equal(1, equalOtherPlanes);
        Assert.Equal(0, higherPlanes);
    }

    [Theory]
    [InlineData(10f, 2f)]
    [InlineData(1.5f, 1.5f)]
    public void ComputeNewVelocity_NoConstraints_TakesPreferredClampedToMaxSpeed(float preferredSpeed, float expectedSpeed)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(0f, 0f, preferredSpeed));

        simulator.DoStep();

        Assert.Equal(new Vector3(0f, 0f, expectedSpeed), agent.newVelocity_);
        Assert.Equal(new Vector3(0f, 0f, expectedSpeed * 0.1f), agent.position_);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 1)]
    public void ComputeNeighbors_AgentChecksOffOrNoCapacity_NoAgentConstraints(bool agentCheckEnable, bool zeroCapacity, int expectedNeighbors)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        simulator.AddAgent(new Vector3(2f, 0f, 0f), Vector3.Zero);
        agent.agentCheckEnable = agentCheckEnable;
        agent.maxNeighbors_ = zeroCapacity ? 0 : 10;

        simulator.DoStep();

        Assert.Equal(expectedNeighbors, simulator.GetAgentNumAgentNeighbors(agent.id_));
        Assert.Equal(expectedNeighbors, simulator.GetAgentNumORCAPlanes(agent.id_));
    }

    [Fact]
    public void ComputeNeighbors_NeighboursBeyondCapacity_KeepsTheNearestInOrder()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        agent.maxNeighbors_ = 3;
        int[] others = new[] { 5f, 2f, 4f, 3f, 6f }.Select(x => simulator.AddAgent(new Vector3(x, 0f, 0f))).ToArray();

        simulator.DoStep();

        int[] neighbors = Enumerable.Range(0, simulator.GetAgentNumAgentNeighbors(agent.id_))
            .Select(i => simulator.GetAgentAgentNeighbor(agent.id_, i)).ToArray();
        Assert.Equal([others[1], others[3], others[2]], neighbors);
    }

    [Fact]
    public void ComputeNeighbors_ObstacleChecksOff_IgnoresSpheresButKeepsPlanes()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        simulator.AddObstacle(new Vector3(2f, 0f, 0f), 0.5f, ObstacleType.Sphere);
        simulator.AddObstacle(new InfinitePlane(Vector3.UnitY, 2f), ObstacleType.Plane);
        simulator.ProcessObstacles();
        agent.obstacleCheckEnable = false;

        simulator.DoStep();

        Assert.Equal(1, simulator.GetAgentNumORCAPlanes(agent.id_));
        Assert.Equal(Vector3.UnitY, simulator.GetAgentORCAPlane(agent.id_, 0).normal);
    }

    [Fact]
    public void ComputeNewVelocity_AccelerationSphere_PullsTowardsCurrentVelocity()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(2f, 0f, 0f));
        agent.maxAccelVectorLength = 5f;

        simulator.DoStep();
        Assert.Equal(0.5f, agent.newVelocity_.X, 5);
        simulator.DoStep();
        Assert.Equal(1f, agent.newVelocity_.X, 5);
    }

    [Fact]
    public void ComputeNewVelocity_PreferredSpeedLimit_RampsUpThenWindsDownAlongLastDirection()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(0f, 2f, 0f));
        agent.maxAccel_ = 1f;

        simulator.DoStep();
        Assert.Equal(new Vector3(0f, 0.1f, 0f), simulator.GetAgentPrefVelocity(agent.id_));
        simulator.SetAgentPrefVelocity(agent.id_, new Vector3(2f, 0f, 0f));
        simulator.DoStep();
        Assert.Equal(0.2f, agent.newVelocity_.X, 5); // the direction follows at once, the speed only by 0.1
        simulator.SetAgentPrefVelocity(agent.id_, Vector3.Zero);
        simulator.DoStep();

        Assert.Equal(0.1f, agent.newVelocity_.X, 5);
        Assert.Equal(0f, agent.newVelocity_.Y, 5);
    }

    [Fact]
    public void ComputeNewVelocity_BothAccelerationLimits_LogsOnceAndDropsTheSphere()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(2f, 0f, 0f));
        agent.maxAccel_ = 1f;
        agent.maxAccelVectorLength = 5f;
        using var log = ConsoleLogCapture.AllThreads();

        simulator.DoStep();
        simulator.DoStep();

        // Only the simulator's lines: the capture hears every thread, finalizers of earlier tests included.
        Assert.Equal(("maxAccel_ maxAccelVectorLength can't > 0 at the same time ,change maxAccelVectorLength to -1", LogType.Error),
            Assert.Single(log.Lines.Where(l => l.Message.StartsWith("maxAccel_")).Select(l => (l.Message, l.Type))));
        Assert.Equal(-1f, agent.maxAccelVectorLength);
    }

    [Fact]
    public void ComputeNewVelocity_TurnLimitAbove90DegreesPerStep_WarnsEveryStepWithoutTurnPlanes()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(-1f, 0f, 0f));
        agent.maxAngularSpeed_ = 1000f;
        using var log = ConsoleLogCapture.AllThreads();

        simulator.DoStep();
        simulator.DoStep();

        Assert.Equal(2, log.Lines.Count(l => (l.Message, l.Type) == ("maxAngularSpeed_ is too large :1000.000", LogType.Warning)));
        Assert.Equal(0, simulator.GetAgentNumORCAPlanes(agent.id_));
        Assert.Equal(new Vector3(-1f, 0f, 0f), agent.newVelocity_);
    }

    [Fact]
    public void ComputeNewVelocity_ZeroFacing_TurnsAsIfFacingForward()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(1f, 0f, 0f));
        agent.maxAngularSpeed_ = 90f;

        simulator.DoStep();

        Assert.Equal(TurnDegreesPerStep, AngleDegrees(Vector3.UnitZ, agent.velocity_), 2);
    }

    [Fact]
    public void ComputeNewVelocity_TurnLimitOfExactly90Degrees_GivesHalfSpaceAhead()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(-1f, 0f, -1f));
        agent.maxAngularSpeed_ = 900f;

        simulator.DoStep();

        Assert.Equal(4, simulator.GetAgentNumORCAPlanes(agent.id_));
        for (int i = 0; i < 4; i++)
        {
            Plane plane = simulator.GetAgentORCAPlane(agent.id_, i);
            Assert.True(Math.Abs(plane.normal.Z - 1f) < 1e-4f, plane.getDumpInfo());
        }
        Assert.True(SimulatorFixture.IsFinite(agent.velocity_));
        Assert.True(agent.velocity_.Z > -1e-4f, $"velocity {agent.velocity_} points behind");
    }

    [Fact]
    public void ComputeNewVelocity_TurnLimit_TurnsByTheLimitPerStep()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(1f, 0f, 0f));
        agent.maxAngularSpeed_ = 90f;
        agent.direction_ = Quaternion.Identity;

        for (int step = 1; step <= 3; step++)
        {
            simulator.DoStep();
            Assert.Equal(step * TurnDegreesPerStep, AngleDegrees(Vector3.UnitZ, agent.velocity_), 2);
            Assert.Equal(0f, AngleDegrees(agent.velocity_, Forward(agent)), 1);
        }
    }

    [Fact]
    public void ComputeNewVelocity_RotateInPlace_StopsAndTurnsUntilCloseEnough()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(-1f, 0f, 0f));
        agent.maxAngularSpeed_ = 90f;
        agent.rotateInPlaceEnable = true;
        agent.direction_ = Quaternion.Identity;

        for (int step = 1; step <= 6; step++)
        {
            simulator.DoStep();
            Assert.Equal(Vector3.Zero, agent.position_);
            Assert.Equal(step * TurnDegreesPerStep, AngleDegrees(Vector3.UnitZ, Forward(agent)), 1);
        }
        for (int step = 0; step < 4; step++)
            simulator.DoStep();

        Assert.True(agent.position_.X < 0f, $"the agent should move off once facing its way, at {agent.position_}");
    }

    [Fact]
    public void ComputeNewVelocity_NearTurnTest_TurnsAwayWhileGoalInsideCircleWithHysteresis()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        agent.maxAngularSpeed_ = 90f;
        float radius = 1f / (90f * MathF.PI / 180f); // speed 1 over ω: the circle centres sit at (±r, 0, 0)

        bool StepTowards(Vector3 goal)
        {
            agent.position_ = Vector3.Zero;
            agent.velocity_ = Vector3.Zero;
            agent.direction_ = Quaternion.Identity;
            agent.prefVelocity_ = new Vector3(1f, 0f, 0f);
            agent.SetGoalPosition(goal);
            simulator.DoStep();
            return agent.useNearTurnCircle;
        }

        var inBand = new Vector3(radius, 0f, radius); // exactly r from the near centre: inside r + 0.2, outside r − 0.2
        Assert.True(StepTowards(new Vector3(10f, 0f, 0f)));
        Assert.True(StepTowards(inBand));
        Assert.False(StepTowards(new Vector3(0.6f, 0f, 0f)));
        Assert.True(agent.velocity_.X < 0f, "inside the circle the agent turns away from the goal");
        Assert.False(StepTowards(inBand));
        Assert.True(StepTowards(new Vector3(10f, 0f, 0f)));
        Assert.True(agent.velocity_.X > 0f);
    }

    [Theory]
    [InlineData(-1f, 0.5f)]
    [InlineData(1f, 1f)]
    public void ComputeNewVelocity_SpeedFactorWhenBehind_SlowsByAngle(float preferredZ, float expectedSpeed)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(0f, 0f, preferredZ));
        agent.maxAngularSpeed_ = 90f;
        agent.velocityPercentWhenAngle180 = 0.5f;
        agent.direction_ = Quaternion.Identity;

        simulator.DoStep();

        Assert.Equal(expectedSpeed, agent.velocity_.Length(), 4);
    }

    [Fact]
    public void ComputeNewVelocity_PlaneObstacle_AgentStopsShortOfIt()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(0f, -2f, 0f));
        simulator.AddObstacle(new InfinitePlane(Vector3.UnitY, 2f), ObstacleType.Plane);

        for (int i = 0; i < 60; i++)
            simulator.DoStep();

        Assert.InRange(agent.position_.Y, -1.5f - 1e-3f, -1.3f);
    }

    [Fact]
    public void ComputeNewVelocity_AgentExactlyOnPlane_MovesOffAlongItsNormal()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(new Vector3(0f, -2f, 0f), new Vector3(0.5f, -1f, 0f));
        simulator.AddObstacle(new InfinitePlane(Vector3.UnitY, 2f), ObstacleType.Plane);

        simulator.DoStep();

        Plane constraint = simulator.GetAgentORCAPlane(agent.id_, 0);
        Assert.Equal((Vector3.Zero, Vector3.UnitY), (constraint.point, constraint.normal));
        Assert.True(agent.velocity_.Y >= -1e-6f && SimulatorFixture.IsFinite(agent.velocity_));
        Assert.Equal(0.5f, agent.velocity_.X, 4);
    }

    [Theory]
    [InlineData(ObstacleType.Sphere)]
    [InlineData(ObstacleType.Sphere_2)]
    public void ComputeNewVelocity_SphereObstacleAhead_NeverEntered(ObstacleType type)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(0f, 0f, 2f));
        simulator.AddObstacle(new Vector3(0.2f, 0f, 4f), 1f, type);
        simulator.ProcessObstacles();
        float closest = float.MaxValue;

        for (int i = 0; i < 60; i++)
        {
            simulator.DoStep();
            closest = MathF.Min(closest, Vector3.Distance(agent.position_, new Vector3(0.2f, 0f, 4f)));
        }

        Assert.True(closest >= 1.5f - 0.02f, $"came within {closest} of the centre");
    }

    [Fact]
    public void ComputeNewVelocity_Sphere2CentreAtAgentCentre_AddsNoPlaneAndStaysFinite()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(new Vector3(1f, 2f, 3f), new Vector3(1f, 0f, 0f));
        simulator.AddObstacle(new Vector3(1f, 2f, 3f), 1f, ObstacleType.Sphere_2);
        simulator.ProcessObstacles();

        simulator.DoStep();

        Assert.Equal(0, simulator.GetAgentNumORCAPlanes(agent.id_));
        Assert.Equal(new Vector3(1f, 0f, 0f), agent.velocity_);
    }

    [Fact]
    public void ComputeNewVelocity_UnknownObstacleType_LogsAndAddsNoPlane()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        int number = simulator.AddObstacle(new Vector3(1f, 0f, 0f), 0.5f, ObstacleType.Sphere);
        simulator.ProcessObstacles();
        var found = new List<Obstacle>();
        simulator.kdTreeSphereObs_.QueryInSphereAgents(new Vector3(1f, 0f, 0f), 0.1f, 0, found);
        found[0].type = (ObstacleType)7;
        using var log = ConsoleLogCapture.AllThreads();

        simulator.DoStep();

        Assert.Equal(number, found[0].id);
        Assert.Equal(("unknow ObstacleType:7", LogType.Error),
            Assert.Single(log.Lines.Where(l => l.Message.StartsWith("unknow ObstacleType")).Select(l => (l.Message, l.Type))));
        Assert.Equal(0, simulator.GetAgentNumORCAPlanes(agent.id_));
    }

    [Theory]
    [InlineData(0f, 0f)]   // same centre, same velocity
    [InlineData(1f, 0f)]   // same centre, different velocities
    [InlineData(0f, 0.3f)] // overlapping, and relative velocity closing exactly at 1 / t
    public void ComputeNewVelocity_DegenerateAgentPairs_SeparateWithFiniteValues(float speedDifference, float offset)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent a = simulator.AddAgent(Vector3.Zero, Vector3.Zero);
        Agent b = simulator.AddAgent(new Vector3(offset, 0f, 0f), Vector3.Zero);
        a.velocity_ = new Vector3(offset / 0.1f + speedDifference, 0f, 0f);

        for (int i = 0; i < 20; i++)
        {
            simulator.DoStep();
            Assert.True(SimulatorFixture.IsFinite(a.position_) && SimulatorFixture.IsFinite(b.position_));
            Assert.True(SimulatorFixture.IsFinite(a.velocity_) && SimulatorFixture.IsFinite(b.velocity_));
        }
        Assert.True(Vector3.Distance(a.position_, b.position_) > 0.5f, $"still at {a.position_} and {b.position_}");
    }

    [Fact]
    public void SetAllVelocity_SetsNewLastAndCurrentButNotPreferred()
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        Agent agent = simulator.AddAgent(Vector3.Zero, new Vector3(0f, 1f, 0f));

        agent.setAllVelocity(new Vector3(1f, 2f, 3f));

        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), new Vector3(0f, 1f, 0f)),
            (agent.newVelocity_, agent.lastPrefVelocity_, agent.velocity_, agent.prefVelocity_));
    }
}
