using System.Numerics;
using Aquarium.Engine;
using Game;
using QXROV;

namespace Aquarium.Tests.Tank;

/// <summary>A tank built in code on a fresh engine loop: corners (0,0,0)-(10,4,6) unless given, walls, a floor that wastes pellets, fish and pellet templates.</summary>
/// <remarks>Call <see cref="Start"/> (one short frame without a fixed tick) before using the world.</remarks>
internal sealed class TankWorld
{
    public static readonly Vector3 Corner1 = Vector3.Zero;
    public static readonly Vector3 DefaultCorner2 = new(10, 4, 6);

    /// <summary>A frame short enough to run no fixed tick (the fixed step is 0.02 s).</summary>
    public const double NoFixedTickFrame = 0.005;

    public readonly EngineLoop Loop = new();
    public readonly GameObject Tank;
    public readonly GameMainManager Manager;
    public readonly Transform Container;
    public readonly Transform Walls;
    public readonly GameObject FishTemplate;
    public readonly GameObject FeedTemplate;
    public readonly Vector3 Corner2;

    public TankWorld(int seed = 1, bool withAnimator = true, bool enableFlock = false, Vector3? corner2 = null)
    {
        Corner2 = corner2 ?? DefaultCorner2;
        RVOSimulator.Instance.Clear();
        Aquarium.Engine.Random.InitState(seed);

        FishTemplate = MakeFishTemplate(withAnimator);
        FeedTemplate = MakeFeedTemplate();

        Tank = new GameObject("Tank");
        Tank.SetActive(false);
        Container = new GameObject("Container").transform;
        Walls = new GameObject("Walls").transform;
        var c1 = new GameObject("Corner1");
        c1.transform.position = Corner1;
        var c2 = new GameObject("Corner2");
        c2.transform.position = Corner2;

        GameObject wall = GameObject.CreateTemplate("Wall");
        wall.AddComponent<BoxCollider>();
        TankEnv env = Tank.AddComponent<TankEnv>();
        env.wallTemplate = wall;
        env.envContainer = Walls;

        // The floor's top face is the tank's bottom, y = 0.
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(Corner2.X / 2, -0.5f, Corner2.Z / 2);
        floor.transform.localScale = new Vector3(Corner2.X, 1, Corner2.Z);
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<Ground>();

        Manager = Tank.AddComponent<GameMainManager>();
        Manager.corner_1 = c1.transform;
        Manager.corner_2 = c2.transform;
        Manager.tankContainer = Container;
        Manager.agentTemplate = FishTemplate;
        Manager.feedTemplate = FeedTemplate;
        Manager.enableFlock = enableFlock;
    }

    /// <summary>Adds plane obstacles on the six faces of the box, normals pointing in.</summary>
    public void AddWallPlanes()
    {
        Vector3 c = Corner2 / 2;
        (Vector3 Position, Vector3 Up)[] faces =
        [
            (c with { Y = 0 }, Vector3.UnitY), (c with { Y = Corner2.Y }, -Vector3.UnitY),
            (c with { X = 0 }, Vector3.UnitX), (c with { X = Corner2.X }, -Vector3.UnitX),
            (c with { Z = 0 }, Vector3.UnitZ), (c with { Z = Corner2.Z }, -Vector3.UnitZ),
        ];
        foreach ((Vector3 position, Vector3 up) in faces)
        {
            var plane = new GameObject("WallPlane");
            plane.transform.position = position;
            plane.transform.rotation = FromTo(Vector3.UnitY, up);
            GameObstacle obstacle = plane.AddComponent<GameObstacle>();
            obstacle.obstacleType = ObstacleType.Plane;
            Manager.obstacles.Add(obstacle);
        }
    }

    /// <summary>Adds a sphere obstacle of world radius <paramref name="radius"/> at <paramref name="position"/>.</summary>
    public GameObstacle AddSphereObstacle(Vector3 position, float radius)
    {
        var rock = new GameObject("Rock");
        rock.transform.position = position;
        rock.AddComponent<SphereCollider>().radius = radius;
        GameObstacle obstacle = rock.AddComponent<GameObstacle>();
        obstacle.obstacleType = ObstacleType.Sphere;
        Manager.obstacles.Add(obstacle);
        return obstacle;
    }

    /// <summary>Lays sand over the whole floor: a sheet rising straight from the front (y = <paramref name="frontHeight"/>) to the back (y = <paramref name="backHeight"/>).</summary>
    public void AddSand(float frontHeight, float backHeight)
    {
        var sand = new GameObject("Sand");
        var mesh = new Mesh("Sand")
        {
            vertices = [new(0, frontHeight, 0), new(Corner2.X, frontHeight, 0), new(Corner2.X, backHeight, Corner2.Z), new(0, backHeight, Corner2.Z)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        MeshFilter filter = sand.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        Manager.floorSurface = filter;
    }

    /// <summary>Wakes the tank and runs one frame without a fixed tick, so the world's start-up has run.</summary>
    public void Start()
    {
        Tank.SetActive(true);
        Loop.Step(NoFixedTickFrame);
    }

    /// <summary>A fish registered where it is placed, facing +z.</summary>
    public GameAgent PlaceFish(Vector3 position)
    {
        GameObject fish = EngineObject.Instantiate(FishTemplate, Container, position, Quaternion.Identity);
        return Manager.CreatAgent(fish);
    }

    /// <summary>Adds a kind of fish to the tank's <see cref="GameMainManager.fishKinds"/>: the fish template with a <see cref="FishKind"/> of these values.</summary>
    public GameObject AddKind(string name, int schoolSize = 0, float mixWeight = 1f, Vector2? depthBand = null, float turnRateDegrees = 180f)
    {
        GameObject kind = MakeFishTemplate(withAnimator: false);
        kind.name = name;
        FishKind about = kind.AddComponent<FishKind>();
        about.kindName = name;
        about.schoolSize = schoolSize;
        about.mixWeight = mixWeight;
        about.depthBand = depthBand ?? new Vector2(0, 1);
        about.turnRateDegrees = turnRateDegrees;
        about.body = kind.GetComponentInChildren<MeshRenderer>();
        Manager.fishKinds.Add(kind);
        return kind;
    }

    /// <summary>Runs frames of <paramref name="dt"/> for <paramref name="seconds"/> of game time.</summary>
    public void Run(double seconds, double dt = 0.02)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Loop.Step(dt);
    }

    private static GameObject MakeFishTemplate(bool withAnimator)
    {
        GameObject fish = GameObject.CreateTemplate("Fish");
        GameAgent agent = fish.AddComponent<GameAgent>();
        GameObject mouth = GameObject.CreateTemplate("Mouth");
        mouth.transform.SetParent(fish.transform, false);
        mouth.transform.localPosition = new Vector3(0, 0, 0.4f);
        agent.mouthTr = mouth.transform;
        GameObject body = GameObject.CreateTemplate("Body");
        body.layer = 8;
        body.transform.SetParent(fish.transform, false);
        body.AddComponent<SphereCollider>().radius = 0.5f;
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.FromSource("Test/Fish", "", "")) { color = new Color(1, 1, 1, 1) };
        agent.bodyRenderer = renderer;
        if (withAnimator)
        {
            Animator animator = fish.AddComponent<Animator>();
            animator.controller = FishController();
            agent.bodyAnimtor = animator;
        }
        return fish;
    }

    /// <summary>The fish's mouth layer: idle, "eat_feed" leads to eat, which returns to idle after 0.3 s and tells the fish on exit.</summary>
    public static AnimatorController FishController() => new()
    {
        layers =
        [
            new AnimatorControllerLayer
            {
                name = "mouth_layer",
                defaultState = "idle",
                states =
                [
                    new AnimatorState { name = "idle", length = 1,
                        transitions = [new AnimatorTransition { destination = "eat", trigger = "eat_feed" }] },
                    new AnimatorState { name = "eat", length = 0.3f, behaviours = [nameof(FishAnimationBehaviour)],
                        transitions = [new AnimatorTransition { destination = "idle", hasExitTime = true }] },
                ],
            },
        ],
    };

    private static GameObject MakeFeedTemplate()
    {
        GameObject pellet = GameObject.CreateTemplate("Feed");
        pellet.AddComponent<Feed>();
        SphereCollider trigger = pellet.AddComponent<SphereCollider>();
        trigger.radius = 0.1f;
        trigger.isTrigger = true;
        return pellet;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }
}
