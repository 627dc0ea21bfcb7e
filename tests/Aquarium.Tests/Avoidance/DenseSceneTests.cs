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
        var scene = new DenseScene(seed, workers: 4, scatteredAgents: 150);

        for (int step = 0; step < 300; step++)
        {
            scene.Step(step);
            foreach (Agent agent in scene.Agents)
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
    [InlineData(8)]
    [InlineData(3)]
    public void DoStep_DenseSceneOnSeveralWorkers_GivesExactlyTheResultsOfOne(int workers)
    {
        // Enough agents that every worker takes part in each phase.
        (Vector3, Vector3, Quaternion)[] Run(int workerCount)
        {
            var scene = new DenseScene(seed: 5, workerCount, scatteredAgents: 800);
            for (int step = 0; step < 60; step++)
                scene.Step(step);
            return scene.Agents.Select(a => (a.position_, a.velocity_, a.direction_)).ToArray();
        }

        Assert.Equal(Run(1), Run(workers));
    }

    /// <summary>A crowded cube: scattered agents, coincident pairs, agents on the floor, plane walls, spheres of both kinds and every turning option.</summary>
    private sealed class DenseScene
    {
        private const float Half = 3f;
        private readonly System.Random _random;
        private readonly RVOSimulator _simulator;

        public DenseScene(int seed, int workers, int scatteredAgents)
        {
            _random = new System.Random(seed);
            _simulator = SimulatorFixture.Create(workers);
            _simulator.SetTimeStep(0.05f);
            float half = Half * MathF.Cbrt(scatteredAgents / 150f);

            for (int i = 0; i < scatteredAgents; i++)
                Agents.Add(_simulator.AddAgent(RandomPoint(half), Vector3.Zero));
            for (int i = 0; i < 20; i++)
            {
                Vector3 shared = RandomPoint(half);
                Agents.Add(_simulator.AddAgent(shared, Vector3.Zero));
                Agents.Add(_simulator.AddAgent(shared, Vector3.Zero)); // coincident with the one before
            }
            for (int i = 0; i < 20; i++)
            {
                Vector3 onFloor = RandomPoint(half) with { Y = -half };
                Agents.Add(_simulator.AddAgent(onFloor, Vector3.Zero));
            }
            foreach (Vector3 inward in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
                _simulator.AddObstacle(new InfinitePlane(inward, half), ObstacleType.Plane);
            _simulator.AddObstacle(RandomPoint(half), 0.7f, ObstacleType.Sphere);
            _simulator.AddObstacle(RandomPoint(half), 0.7f, ObstacleType.Sphere_2);
            _simulator.AddObstacle(Agents[0].position_, 0.5f, ObstacleType.Sphere_2); // centre on an agent's centre
            _simulator.ProcessObstacles();
            foreach (Agent agent in Agents)
            {
                agent.maxAngularSpeed_ = _random.Next(3) switch { 0 => -1f, 1 => 180f, _ => 1800f }; // off, limited, exactly 90 per step
                agent.rotateInPlaceEnable = _random.Next(2) == 0;
                agent.velocityPercentWhenAngle180 = 0.5f;
                agent.maxAccel_ = _random.Next(2) == 0 ? 4f : -1f;
                agent.priority = _random.Next(2);
                if (_random.Next(2) == 0)
                    agent.SetGoalPosition(RandomPoint(half));
            }
            HalfSide = half;
        }

        public List<Agent> Agents { get; } = new();

        private float HalfSide { get; }

        /// <summary>Every 30 steps each agent wants to go somewhere new; then one simulator step.</summary>
        public void Step(int step)
        {
            if (step % 30 == 0)
            {
                foreach (Agent agent in Agents)
                    agent.prefVelocity_ = (RandomPoint(HalfSide) - agent.position_) * 0.8f;
            }
            _simulator.DoStep();
        }

        private Vector3 RandomPoint(float half) =>
            new Vector3(_random.NextSingle(), _random.NextSingle(), _random.NextSingle()) * 2f * half - new Vector3(half);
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
