using System.Numerics;
using Aquarium.Engine;
using Game;
using QXROV;

namespace Aquarium.Benchmarks.Tank;

/// <summary>A headless tank of 40 x 16 x 24 with plane walls and four schools, filled with a given number of fish.</summary>
/// <remarks>Each <see cref="Step"/> is one engine frame of 0.02 s: one fixed tick (the simulator's DoStep) and the tank's frame tick.</remarks>
internal sealed class TankScenario
{
    private static readonly Vector3 Size = new(40, 16, 24);

    private readonly EngineLoop _loop = new();

    public TankScenario(int fishCount, int seed)
    {
        RVOSimulator.Instance.Clear();
        Aquarium.Engine.Random.InitState(seed);
        Debug.WriteToConsole = false;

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

        var tank = new GameObject("Tank");
        tank.SetActive(false);
        var corner1 = new GameObject("Corner1");
        var corner2 = new GameObject("Corner2");
        corner2.transform.position = Size;
        Manager = tank.AddComponent<GameMainManager>();
        Manager.corner_1 = corner1.transform;
        Manager.corner_2 = corner2.transform;
        Manager.tankContainer = new GameObject("Container").transform;
        Manager.agentTemplate = fish;
        Manager.enableFlock = true;
        // Plane walls only: a sphere obstacle makes some goal draws take more than five tries, and the
        // warning those log is an occasional allocation that would blur the steady-state figure.
        AddWalls();

        tank.SetActive(true);
        _loop.Step(0.005);
        for (int i = 0; i < fishCount; i++) Manager.addFish();
    }

    public GameMainManager Manager { get; }

    public void Step() => _loop.Step(0.02);

    private void AddWalls()
    {
        Vector3 c = Size / 2;
        (Vector3 Position, Quaternion Rotation)[] faces =
        [
            (c with { Y = 0 }, Quaternion.Identity),
            (c with { Y = Size.Y }, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)),
            (c with { X = 0 }, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            (c with { X = Size.X }, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            (c with { Z = 0 }, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            (c with { Z = Size.Z }, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)),
        ];
        foreach ((Vector3 position, Quaternion rotation) in faces)
        {
            var wall = new GameObject("WallPlane");
            wall.transform.SetPositionAndRotation(position, rotation);
            GameObstacle obstacle = wall.AddComponent<GameObstacle>();
            obstacle.obstacleType = ObstacleType.Plane;
            Manager.obstacles.Add(obstacle);
        }
    }
}
