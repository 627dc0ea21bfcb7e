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
/// <para>The walls hold as a hard limit: after each simulator step every fish is put back inside the box,
/// its whole body below the water line, inside the glass, above the sand and out of the stones' spheres
/// (<see cref="KeepFishInside"/>). The plane obstacles only steer fish away from the walls, and a crowd can push a
/// fish through them.</para>
/// <para>Start-up runs once, at the component's Start, after every component of the scene has woken (so
/// obstacles registered on waking are processed with the rest). Fish and groups are never removed; maps
/// therefore enumerate them in creation order. Main thread only; the simulator's workers run only inside
/// <see cref="RVOSimulator.DoStep"/>, the part of the fish loop done ahead of it (<see cref="FishStepsAhead"/>)
/// and <see cref="KeepFishInside"/>, each of which returns when they are done.</para>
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

    /// <summary>The sand, or null for a flat floor: the box's floor under each fish rises to the top of this mesh there.</summary>
    public MeshFilter? floorSurface;

    /// <summary>The heights of <see cref="floorSurface"/>, taken at start.</summary>
    private FloorHeights? _floor;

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
    private readonly FishStepsAhead _stepsAhead = new();
    private FishKeeper? _keeper;
    private readonly List<GameAgent> _fishSnapshot = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        tankEnv = GetComponent<TankEnv>();
        tankEnv?.initPlaneFromCorners(corner_1!.position, corner_2!.position);
        if (floorSurface != null) _floor = FloorHeights.Of(floorSurface);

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
    /// <remarks>Part of the fish loop is done ahead of it on the simulator's workers, with the same results (<see cref="FishStepsAhead"/>).</remarks>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < feeds.Count;)
        {
            // A step may waste its own pellet, which takes it out of the list; the next one then moves into its place.
            Feed feed = feeds[i];
            feed.step(dt);
            if (i < feeds.Count && ReferenceEquals(feeds[i], feed)) i++;
        }
        foreach (FlockGroup group in flockGroupDict.Values) group.step(dt);
        int steppedAhead = rvoSim is null ? 0 : _stepsAhead.Run(m_agentMap.Values, flockGroupDict.Values, rvoSim, dt);
        foreach (GameAgent fish in m_agentMap.Values)
        {
            // A fish that stepped ahead schools or has a goal still to reach: it needs no new goal.
            if (steppedAhead > 0)
            {
                steppedAhead--;
                continue;
            }
            fish.step(dt);
            if (!fish.isFlockEnable() && fish.isReachGoal()) fish.goalPos = getFineRandomPos(fish);
        }
    }

    /// <summary>The fixed tick: one simulator step, then every fish back inside the tank.</summary>
    protected override void FixedUpdate()
    {
        if (rvoSim is null) return;
        rvoSim.DoStep();
        KeepFishInside();
    }

    /// <summary>Puts every fish whose body reaches into a sphere obstacle or out of the tank box back outside the one and inside the other, and stops its motion through what it touched.</summary>
    /// <remarks>
    /// A fish of radius r is first moved straight out from the centre of every sphere obstacle nearer than the
    /// sphere's radius plus r. Then it stays in the box shrunk by r on every side (at the box's centre along an
    /// axis the box is too thin for it), the box's floor raised to the sand under it; the glass goes last, so it
    /// holds where a stone's sphere reaches it. Only the velocity into a sphere and across a wall it touched is
    /// dropped, so it slides along the stone and the glass.
    /// </remarks>
    public void KeepFishInside()
    {
        GetTankBox(out Vector3 min, out Vector3 max);
        (_keeper ??= new FishKeeper(this)).Run(min, max);
    }

    /// <summary>Puts one fish back as <see cref="KeepFishInside"/> says, given the box and the sphere obstacles in order; true when it moved.</summary>
    /// <remarks>Reads only the fish's agent, the box, the sand and the spheres, and writes only the agent.</remarks>
    private bool KeepInside(GameAgent fish, Vector3 min, Vector3 max, ReadOnlySpan<SphereObstacle> spheres)
    {
        Agent? agent = fish.simAgent;
        if (agent is null) return false;
        Vector3 p = agent.position_, v = agent.velocity_;
        float r = agent.radius_;
        Vector3 outside = p;
        foreach (SphereObstacle sphere in spheres)
        {
            Vector3 centre = sphere.Centre, away = outside - centre;
            float reach = sphere.Radius + r, distance = away.Length();
            if (distance >= reach) continue;
            Vector3 normal = distance > 0f ? away / distance : Vector3.UnitY;
            outside = centre + normal * reach;
            v -= MathF.Min(0f, Vector3.Dot(v, normal)) * normal;
        }
        Vector3 inside = ClampIntoBox(outside, FloorUnder(outside, r, min), max, r);
        if (inside == p) return false;
        agent.position_ = inside;
        agent.velocity_ = new Vector3(inside.X != outside.X ? 0f : v.X, inside.Y != outside.Y ? 0f : v.Y, inside.Z != outside.Z ? 0f : v.Z);
        return true;
    }

    /// <summary>The tank box's lowest and highest corners, from the two corner transforms as they are now.</summary>
    public void GetTankBox(out Vector3 min, out Vector3 max)
    {
        Vector3 a = corner_1!.position, b = corner_2!.position;
        min = Vector3.Min(a, b);
        max = Vector3.Max(a, b);
    }

    /// <summary>The box's lowest corner <paramref name="min"/>, its height raised to the top of the sand under a body of radius <paramref name="radius"/> at <paramref name="p"/>.</summary>
    internal Vector3 FloorUnder(Vector3 p, float radius, Vector3 min) =>
        _floor is null ? min : min with { Y = MathF.Max(min.Y, _floor.HighestUnder(p.X, p.Z, radius)) };

    /// <summary><paramref name="p"/> moved into the box min … max shrunk by <paramref name="margin"/> on every side; along an axis too short for the margin, the box's middle.</summary>
    public static Vector3 ClampIntoBox(Vector3 p, Vector3 min, Vector3 max, float margin) =>
        new(ClampIntoRange(p.X, min.X, max.X, margin), ClampIntoRange(p.Y, min.Y, max.Y, margin), ClampIntoRange(p.Z, min.Z, max.Z, margin));

    private static float ClampIntoRange(float value, float min, float max, float margin)
    {
        float low = min + margin, high = max - margin;
        return low > high ? (min + max) * 0.5f : Math.Clamp(value, low, high);
    }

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
    public Vector3 getRandomPosInTank() => RandomPosInBox(corner_1!.position, corner_2!.position);

    private static Vector3 RandomPosInBox(Vector3 a, Vector3 b)
    {
        float x = Lerp(a.X, b.X, Aquarium.Engine.Random.value);
        float y = Lerp(a.Y, b.Y, Aquarium.Engine.Random.value);
        float z = Lerp(a.Z, b.Z, Aquarium.Engine.Random.value);
        return new Vector3(x, y, z);
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * t;

    /// <summary>A random point where a body of radius <paramref name="agentR"/> fits in the tank box and clears every sphere obstacle.</summary>
    /// <remarks>
    /// Rejection sampling over the box shrunk by agentR on every side, each sample lifted above the sand: the
    /// room the walls leave a fish of that radius (<see cref="KeepFishInside"/>). A goal nearer a wall could
    /// never be reached, and a fish that is not schooling would press against that wall for ever. A point
    /// exactly r + agentR from an obstacle is accepted, plane obstacles are not consulted. More than 5 tries log "big random count:N".
    /// When obstacles leave no room, sampling stops after <see cref="MaxFineRandomTries"/> tries with a
    /// warning and returns the clearest sample seen.
    /// </remarks>
    public Vector3 getFineRandomPos(float agentR) => getFineRandomPos(agentR, null);

    /// <summary><see cref="getFineRandomPos(float)"/>, its heights kept between two world heights when given.</summary>
    private Vector3 getFineRandomPos(float agentR, Vector2? heights)
    {
        Vector3 clearest = default;
        float clearestMargin = float.NegativeInfinity;
        GetTankBox(out Vector3 min, out Vector3 max);
        Vector3 low = ClampIntoBox(min, min, max, agentR), high = ClampIntoBox(max, min, max, agentR);
        if (heights is { } band) (low.Y, high.Y) = (Math.Clamp(band.X, low.Y, high.Y), Math.Clamp(band.Y, low.Y, high.Y));
        for (int tries = 1; tries <= MaxFineRandomTries; tries++)
        {
            Vector3 p = RandomPosInBox(low, high);
            p = ClampIntoBox(p, FloorUnder(p, agentR, min), max, agentR);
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
            if (obstacle == null || !obstacle.isRegisteredSphere) continue;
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

    /// <summary>Adds one fish at a random position where its body fits, into a random group 1 to 4 when flocking is on.</summary>
    /// <remarks>
    /// The fish keeps the radius measured from its template (<see cref="GameAgent.BodyRadius"/>). With
    /// <see cref="fishKinds"/> listed, the fish is of the kind the mix calls for next, in a school of its kind
    /// (<see cref="addFishOfKind(GameObject)"/>).
    /// </remarks>
    public void addFish()
    {
        if (fishKinds.Count > 0)
        {
            addFishOfKind(pickKind());
            return;
        }
        GameAgent fish = CreatAgent(getFineRandomPos(GameAgent.BodyRadius(agentTemplate!)));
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
