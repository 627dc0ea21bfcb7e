using System.Numerics;
using QXROV;

namespace Aquarium.Tests.Avoidance;

/// <summary>Whole scenes run for many steps: whatever the start, the simulation stays finite and agents keep apart.</summary>
public class DenseSceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DoStep_RandomDenseSceneWithCoincidentAgentsAndAgentsOnPlanes_StaysFinite(int seed)
    {
        var random = new System.Random(seed);
        RVOSimulator simulator = SimulatorFixture.Create(workers: 4);
        simulator.SetTimeStep(0.05f);
        const float half = 3f;
        var agents = new List<Agent>();
        Vector3 RandomPoint() => new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f * half - new Vector3(half);

        for (int i = 0; i < 150; i++)
            agents.Add(simulator.AddAgent(RandomPoint(), Vector3.Zero));
        for (int i = 0; i < 20; i++)
        {
            Vector3 shared = RandomPoint();
            agents.Add(simulator.AddAgent(shared, Vector3.Zero));
            agents.Add(simulator.AddAgent(shared, Vector3.Zero)); // coincident with the one before
        }
        for (int i = 0; i < 20; i++)
        {
            Vector3 onFloor = RandomPoint() with { Y = -half };
            agents.Add(simulator.AddAgent(onFloor, Vector3.Zero));
        }
        foreach (Vector3 inward in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
            simulator.AddObstacle(new InfinitePlane(inward, half), ObstacleType.Plane);
        simulator.AddObstacle(RandomPoint(), 0.7f, ObstacleType.Sphere);
        simulator.AddObstacle(RandomPoint(), 0.7f, ObstacleType.Sphere_2);
        simulator.AddObstacle(agents[0].position_, 0.5f, ObstacleType.Sphere_2); // centre on an agent's centre
        simulator.ProcessObstacles();
        foreach (Agent agent in agents)
        {
            agent.maxAngularSpeed_ = random.Next(3) switch { 0 => -1f, 1 => 180f, _ => 1800f }; // off, limited, exactly 90 per step
            agent.rotateInPlaceEnable = random.Next(2) == 0;
            agent.velocityPercentWhenAngle180 = 0.5f;
            agent.maxAccel_ = random.Next(2) == 0 ? 4f : -1f;
            agent.priority = random.Next(2);
            if (random.Next(2) == 0)
                agent.SetGoalPosition(RandomPoint());
        }

        for (int step = 0; step < 300; step++)
        {
            if (step % 30 == 0)
            {
                foreach (Agent agent in agents)
                    agent.prefVelocity_ = (RandomPoint() - agent.position_) * 0.8f;
            }
            simulator.DoStep();
            foreach (Agent agent in agents)
            {
                Assert.True(SimulatorFixture.IsFinite(agent.position_) && SimulatorFixture.IsFinite(agent.velocity_)
                    && SimulatorFixture.IsFinite(agent.newVelocity_),
                    $"agent {agent.id_} at step {step}: position {agent.position_}, velocity {agent.velocity_}");
                Quaternion d = agent.direction_;
                Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z) && float.IsFinite(d.W));
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.3f)]
    public void DoStep_EqualPrioritiesHeadOn_NeverOverlap(float lateralOffset)
    {
        RVOSimulator simulator = SimulatorFixture.Create();
        simulator.SetTimeStep(0.05f);
        Agent left = simulator.AddAgent(new Vector3(-5f, 0f, 0f), new Vector3(2f, 0f, 0f));
        Agent right = simulator.AddAgent(new Vector3(5f, lateralOffset, 0f), new Vector3(-2f, 0f, 0f));
        float closest = float.MaxValue;

        for (int step = 0; step < 300; step++)
        {
            simulator.DoStep();
            closest = MathF.Min(closest, Vector3.Distance(left.position_, right.position_));
        }

        Assert.True(closest >= 1f - 0.02f, $"the agents came within {closest} of each other (radii sum 1)");
    }
}
