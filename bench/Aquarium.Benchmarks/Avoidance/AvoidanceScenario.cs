using System.Numerics;
using QXROV;

namespace Aquarium.Benchmarks.Avoidance;

/// <summary>The fixed avoidance workload every avoidance figure is measured on, so figures compare over time.</summary>
/// <remarks>
/// N agents (defaults 5, 5, 10, 2, 2, 0.5, 30, 0.1, zero velocity; turning limit 180 degrees per
/// second; identity facing) at uniform random places in a cube of side ∛(8N) around the origin, each
/// with a random goal in the cube; six plane obstacles on the cube's faces, normals inward; N/100
/// sphere obstacles of radius 1. Time step 0.02 s. Before each step every agent's preferred velocity
/// points at its goal with length 3 (the remaining displacement when that is shorter than 3 × 0.02),
/// and an agent within 0.3 of its goal first draws a new one. Random draws, from one seeded source:
/// each agent's place then its goal, then the sphere obstacles' centres, then new goals as reached.
/// </remarks>
internal sealed class AvoidanceScenario
{
    public const float TimeStep = 0.02f;
    private const float PreferredSpeed = 3f;
    private const float GoalReachedDistance = 0.3f;

    private readonly RVOSimulator _simulator = new();
    private readonly Agent[] _agents;
    private readonly Vector3[] _goals;
    private readonly System.Random _random;
    private readonly float _halfSide;

    public AvoidanceScenario(int agentCount, int workerCount, int seed)
    {
        _random = new System.Random(seed);
        _halfSide = 0.5f * MathF.Cbrt(8f * agentCount);
        _simulator.SetTimeStep(TimeStep);
        _simulator.SetNumWorkers(workerCount);
        _simulator.SetAgentDefaults(5f, 5f, 10, 2f, 2f, 0.5f, 30f, 0.1f, Vector3.Zero);

        _agents = new Agent[agentCount];
        _goals = new Vector3[agentCount];
        for (int i = 0; i < agentCount; i++)
        {
            Agent agent = _simulator.getAgent(_simulator.AddAgent(RandomPointInCube()));
            agent.maxAngularSpeed_ = 180f;
            agent.direction_ = Quaternion.Identity;
            _agents[i] = agent;
            _goals[i] = RandomPointInCube();
        }

        foreach (Vector3 inward in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
            _simulator.AddObstacle(new InfinitePlane(inward, _halfSide), ObstacleType.Plane);
        for (int i = 0; i < agentCount / 100; i++)
            _simulator.AddObstacle(RandomPointInCube(), 1f, ObstacleType.Sphere);
        _simulator.ProcessObstacles();
    }

    public int AgentCount => _agents.Length;

    /// <summary>Steers every agent towards its goal and runs one simulator step.</summary>
    public void Step()
    {
        for (int i = 0; i < _agents.Length; i++)
        {
            Agent agent = _agents[i];
            Vector3 toGoal = _goals[i] - agent.position_;
            if (toGoal.Length() < GoalReachedDistance)
            {
                _goals[i] = RandomPointInCube();
                toGoal = _goals[i] - agent.position_;
            }
            float distance = toGoal.Length();
            agent.prefVelocity_ = distance < PreferredSpeed * TimeStep ? toGoal : toGoal / distance * PreferredSpeed;
        }
        _simulator.DoStep();
    }

    /// <summary>Ends the simulator's worker threads; the scenario is not stepped again.</summary>
    public void StopWorkers() => _simulator.Clear();

    /// <summary>The sum of every component of every agent's position.</summary>
    public double Checksum()
    {
        double sum = 0;
        foreach (Agent agent in _agents)
            sum += (double)agent.position_.X + agent.position_.Y + agent.position_.Z;
        return sum;
    }

    private Vector3 RandomPointInCube() => new(RandomCoordinate(), RandomCoordinate(), RandomCoordinate());

    private float RandomCoordinate() => (float)((_random.NextDouble() * 2.0 - 1.0) * _halfSide);
}
