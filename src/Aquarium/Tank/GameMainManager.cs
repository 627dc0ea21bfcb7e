using System.Numerics;
using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>The world of one fish tank: its fish, flock groups, pellets and obstacles, and the frame loop that drives them.</summary>
/// <remarks>
/// <para>The tank is the axis-aligned box spanned by <see cref="corner_1"/> and <see cref="corner_2"/>.
/// Fish move only through the shared avoidance simulator: each frame tick steps the pellets, then the
/// groups, then the fish (which hand the simulator their preferred velocities) and gives idle fish new
/// goals; each fixed tick advances the simulator by one step, so positions read in a frame are those of
/// the last fixed tick.</para>
/// <para>Start-up runs once, at the component's Start, after every component of the scene has woken (so
/// obstacles registered on waking are processed with the rest). Fish and groups are never removed; maps
/// therefore enumerate them in creation order. Main thread only; the simulator's workers run only inside
/// <see cref="RVOSimulator.DoStep"/>, which returns when they are done.</para>
/// </remarks>
public sealed partial class GameMainManager : Behaviour
{
    /// <summary>How many samples <see cref="getFineRandomPos(float)"/> draws before it gives up on obstacles that leave no room.</summary>
    internal const int MaxFineRandomTries = 1000;

    /// <summary>Tries above which a fine random position logs a warning.</summary>
    private const int BigRandomCount = 5;

    /// <summary>Parent under which spawned fish and pellets are placed.</summary>
    public Transform? tankContainer;

    /// <summary>One corner of the tank box.</summary>
    public Transform? corner_1;

    /// <summary>The opposite corner of the tank box.</summary>
    public Transform? corner_2;

    /// <summary>The wall builder on the same scene object; found at start.</summary>
    [NonSerialized] public TankEnv? tankEnv;

    /// <summary>A fish placed in the scene, registered at start and sent first towards x = 13.</summary>
    public Transform? shark;

    /// <summary>A fish placed in the scene, registered at start.</summary>
    public Transform? deadFish;

    /// <summary>A hook for test scenes: a bare simulator agent is made at its position and handed to its <see cref="TankTestFish"/>.</summary>
    public Transform? testFish;

    /// <summary>The fish template; its root carries a <see cref="GameAgent"/>.</summary>
    public GameObject? agentTemplate;

    /// <summary>Every registered fish, keyed by its simulator agent number, in creation order.</summary>
    [NonSerialized] public Dictionary<int, GameAgent> m_agentMap = new();

    /// <summary>Obstacles registered with the simulator at start.</summary>
    public List<GameObstacle> obstacles = new();

    /// <summary>Whether fish added by <see cref="addFish"/> join a random flock group.</summary>
    public bool enableFlock;

    /// <summary>Flock groups by id, created on demand, in creation order.</summary>
    [NonSerialized] public Dictionary<int, FlockGroup> flockGroupDict = new();

    /// <summary>Input mode: true, a touch drops feed; false, a touch scares fish or picks a fish.</summary>
    public bool isFeed;

    /// <summary>The feed pellet template; its root carries a <see cref="Feed"/>.</summary>
    public GameObject? feedTemplate;

    /// <summary>Sinking speed given to each new pellet, units per second.</summary>
    public float feedDropSpeed = 1f;

    /// <summary>Whether a feed alert goes to every fish or only to the fish within <see cref="feedAlertRadius"/> of the pellet.</summary>
    public bool feedAlertAllFish = true;

    /// <summary>Radius of the near-fish query of a feed alert when <see cref="feedAlertAllFish"/> is off.</summary>
    public float feedAlertRadius = 20f;

    /// <summary>Pellets in the tank, in the order they were dropped.</summary>
    [NonSerialized] public List<Feed> feeds = new();

    /// <summary>Radius of the near-fish query of a scare.</summary>
    public float scareRadius = 3f;

    /// <summary>The shared avoidance simulator; set at start.</summary>
    [NonSerialized] public RVOSimulator? rvoSim;

    private readonly List<Agent> _nearAgentScratch = new();
    private readonly List<GameAgent> _fishSnapshot = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        tankEnv = GetComponent<TankEnv>();
        tankEnv?.initPlaneFromCorners(corner_1!.position, corner_2!.position);

        rvoSim = RVOSimulator.Instance;
        rvoSim.SetTimeStep(Time.fixedDeltaTime);
        rvoSim.SetAgentDefaults(neighborDist: 5f, neighborObstDist: 5f, maxNeighbors: 10, timeHorizon: 2f, timeHorizonObst: 2f,
            radius: 0.5f, maxSpeed: 30f, maxAccel: 0.1f, velocity: Vector3.Zero);
        rvoSim.SetNumWorkers(8);

        if (shark != null)
        {
            GameAgent ag = CreatAgent(shark.gameObject);
            Vector3 at = shark.position;
            ag.goalPos = new Vector3(13f, at.Y, at.Z);
        }
        if (deadFish != null) CreatAgent(deadFish.gameObject);
        if (testFish != null) addTestFish(testFish);

        foreach (GameObstacle obstacle in obstacles)
        {
            if (obstacle == null) continue;
            obstacle.sim_ = rvoSim;
            obstacle.setup();
        }
        rvoSim.ProcessObstacles();
    }

    private void addTestFish(Transform fish)
    {
        int number = rvoSim!.AddAgent(fish.position);
        rvoSim.getAgent(number).direction_ = fish.rotation;
        TankTestFish? hook = fish.GetComponent<TankTestFish>();
        if (hook is null) return;
        hook.sid = number;
        hook.sim_ = rvoSim;
    }

    /// <summary>The frame tick: steps the pellets, then the groups, then the fish, and gives idle fish a new goal in the same tick.</summary>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < feeds.Count; i++) feeds[i].step(dt);
        foreach (FlockGroup group in flockGroupDict.Values) group.step(dt);
        foreach (GameAgent fish in m_agentMap.Values)
        {
            fish.step(dt);
            if (!fish.isFlockEnable() && fish.isReachGoal()) fish.goalPos = getFineRandomPos(fish);
        }
    }

    /// <summary>The fixed tick: one simulator step.</summary>
    protected override void FixedUpdate() => rvoSim?.DoStep();

    /// <summary>Registers the fish on an existing scene object: a simulator agent where it stands, its goal where it stands.</summary>
    public GameAgent CreatAgent(GameObject go)
    {
        GameAgent? fish = go.GetComponent<GameAgent>();
        if (fish is null)
            throw new ArgumentException($"\"{go.name}\" carries no {nameof(GameAgent)}; a fish object needs one on its root.", nameof(go));
        Vector3 position = go.transform.position;
        int number = rvoSim!.AddAgent(position);
        Agent agent = rvoSim.getAgent(number);
        agent.direction_ = go.transform.rotation;
        agent.maxAngularSpeed_ = 180f;

        fish.goalPos = position;
        fish.gameMgr = this;
        fish.sid = number;
        fish.sim_ = rvoSim;
        fish.setup();
        m_agentMap.Add(number, fish);
        return fish;
    }

    /// <summary>Spawns a fish from <see cref="agentTemplate"/> at <paramref name="pos"/> under <see cref="tankContainer"/> and registers it.</summary>
    public GameAgent CreatAgent(Vector3 pos)
    {
        GameObject spawned = PoolManager.Spawn(agentTemplate!, pos, Quaternion.Identity, tankContainer);
        return CreatAgent(spawned);
    }

    /// <summary>A uniformly random point of the tank box; the random values are drawn for x, then y, then z.</summary>
    public Vector3 getRandomPosInTank() => getRandomPosInTank(null);

    /// <summary><see cref="getRandomPosInTank()"/>, its height drawn between two world heights instead when given.</summary>
    private Vector3 getRandomPosInTank(Vector2? heights)
    {
        Vector3 a = corner_1!.position, b = corner_2!.position;
        float x = Lerp(a.X, b.X, Aquarium.Engine.Random.value);
        float y = heights is { } h ? Lerp(h.X, h.Y, Aquarium.Engine.Random.value) : Lerp(a.Y, b.Y, Aquarium.Engine.Random.value);
        float z = Lerp(a.Z, b.Z, Aquarium.Engine.Random.value);
        return new Vector3(x, y, z);
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * t;

    /// <summary>A random point of the tank box where a body of radius <paramref name="agentR"/> clears every sphere obstacle.</summary>
    /// <remarks>
    /// Rejection sampling; a point exactly r + agentR from an obstacle is accepted, plane obstacles are not
    /// consulted. More than 5 tries log "big random count:N". When obstacles leave no room, sampling stops
    /// after <see cref="MaxFineRandomTries"/> tries with a warning and returns the clearest sample seen.
    /// </remarks>
    public Vector3 getFineRandomPos(float agentR) => getFineRandomPos(agentR, null);

    /// <summary><see cref="getFineRandomPos(float)"/>, its heights drawn between two world heights instead when given.</summary>
    private Vector3 getFineRandomPos(float agentR, Vector2? heights)
    {
        Vector3 clearest = default;
        float clearestMargin = float.NegativeInfinity;
        for (int tries = 1; tries <= MaxFineRandomTries; tries++)
        {
            Vector3 p = getRandomPosInTank(heights);
            float margin = ClearanceSquaredMargin(p, agentR);
            if (margin >= 0f)
            {
                if (tries > BigRandomCount) Debug.LogWarning("big random count:" + tries);
                return p;
            }
            if (margin > clearestMargin)
            {
                clearestMargin = margin;
                clearest = p;
            }
        }
        Debug.LogWarning($"{nameof(getFineRandomPos)}: no point of the tank clears every sphere obstacle for radius {agentR} after {MaxFineRandomTries} tries; using the clearest sample. Shrink or move the obstacles.");
        return clearest;
    }

    /// <summary>The smallest d² − (r + agentR)² over the sphere obstacles: negative when one rejects <paramref name="p"/>.</summary>
    private float ClearanceSquaredMargin(Vector3 p, float agentR)
    {
        float worst = float.PositiveInfinity;
        foreach (GameObstacle obstacle in obstacles)
        {
            if (obstacle == null || obstacle.sid < 0) continue;
            if (obstacle.obstacleType != ObstacleType.Sphere && obstacle.obstacleType != ObstacleType.Sphere_2) continue;
            float reach = obstacle.radius + agentR;
            float margin = Vector3.DistanceSquared(p, obstacle.getPosition()) - reach * reach;
            if (margin < worst) worst = margin;
        }
        return worst;
    }

    /// <summary><see cref="getFineRandomPos(float)"/> for the fish's radius in the simulator, in its kind's depth band when it swims alone and has one.</summary>
    public Vector3 getFineRandomPos(GameAgent agent) => getFineRandomPos(agent.getRadius(), heightsFor(agent));

    /// <summary>Puts <paramref name="ag"/> into the group <paramref name="groupId"/>, creating the group first if needed.</summary>
    public void addToFlock(int groupId, GameAgent ag)
    {
        if (!flockGroupDict.TryGetValue(groupId, out FlockGroup? group))
        {
            group = new FlockGroup(groupId) { gameMgr = this };
            group.regenTargetPosition();
            flockGroupDict.Add(groupId, group);
        }
        group.addAgent(ag);
    }

    /// <summary>Adds one fish at a free random position, into a random group 1 to 4 when flocking is on.</summary>
    /// <remarks>With <see cref="fishKinds"/> listed, the fish is of the kind the mix calls for next, in a school of its kind (<see cref="addFishOfKind(GameObject)"/>).</remarks>
    public void addFish()
    {
        if (fishKinds.Count > 0)
        {
            addFishOfKind(pickKind());
            return;
        }
        Vector3 p = getFineRandomPos(0.5f);
        GameAgent fish = CreatAgent(p);
        fish.radius = 0.5f;
        if (enableFlock) addToFlock(MathUtils.randomInt(1, 4), fish);
    }

    /// <summary>The fish whose simulator agents lie strictly within <paramref name="radius"/> of <paramref name="point"/>, as of the last simulator step.</summary>
    /// <remarks>Agents of the simulator that are not registered fish are skipped.</remarks>
    public List<GameAgent> getNearAgents(Vector3 point, float radius)
    {
        var fish = new List<GameAgent>();
        _nearAgentScratch.Clear();
        rvoSim!.kdTree_.QueryInSphereAgents(point, radius * radius, 0, _nearAgentScratch);
        foreach (Agent agent in _nearAgentScratch)
        {
            if (m_agentMap.TryGetValue(agent.id_, out GameAgent? found)) fish.Add(found);
        }
        _nearAgentScratch.Clear();
        return fish;
    }
}
