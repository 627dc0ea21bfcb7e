using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;
using QXROV;

namespace Aquarium.Tests.Tank;

public class GameMainManagerTests
{
    [Fact]
    public void Update_IdleFishAtItsGoal_GetsANewGoalInTheSameTick()
    {
        var world = new TankWorld();
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5, 2, 3));
        Assert.Equal(new Vector3(5, 2, 3), fish.goalPos);

        world.Loop.Step(TankWorld.NoFixedTickFrame);

        Assert.NotEqual(new Vector3(5, 2, 3), fish.goalPos);
        Assert.True(fish.goalPos.X is >= 0 and <= 10 && fish.goalPos.Y is >= 0 and <= 4 && fish.goalPos.Z is >= 0 and <= 6);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.31f, false)]
    public void Update_FishNearItsGoal_GetsANewGoalOnlyWhenArrived(float distance, bool newGoal)
    {
        var world = new TankWorld();
        world.Start();
        // From x = 0 the distance is exactly the float given.
        GameAgent fish = world.PlaceFish(new Vector3(0, 2, 3));
        Vector3 goal = new(distance, 2, 3);
        fish.goalPos = goal;

        world.Loop.Step(TankWorld.NoFixedTickFrame);

        Assert.Equal(newGoal, fish.goalPos != goal);
    }

    [Fact]
    public void Start_SharkAndDeadFish_AreRegisteredAndTheSharkHeadsForXThirteen()
    {
        var world = new TankWorld();
        GameObject shark = EngineObject.Instantiate(world.FishTemplate, world.Container, new Vector3(1, 2, 3), Quaternion.Identity);
        GameObject dead = EngineObject.Instantiate(world.FishTemplate, world.Container, new Vector3(4, 1, 1), Quaternion.Identity);
        world.Manager.shark = shark.transform;
        world.Manager.deadFish = dead.transform;

        world.Tank.SetActive(true);
        world.Loop.Step(TankWorld.NoFixedTickFrame);

        Assert.Equal(2, world.Manager.m_agentMap.Count);
        Assert.Equal(new Vector3(13, 2, 3), shark.GetComponent<GameAgent>()!.goalPos);
        Assert.Equal(world.Manager, dead.GetComponent<GameAgent>()!.gameMgr);
    }

    [Fact]
    public void Start_CornersZeroToTenFourSix_BuildsTheSixWalls()
    {
        var world = new TankWorld();
        world.Start();

        var walls = world.Walls.children.Select(w => (w.localScale, w.localPosition)).ToList();

        Assert.Equal(
            [
                (new Vector3(10, 4, 1), new Vector3(5, 2, 0)), (new Vector3(10, 4, 1), new Vector3(5, 2, 6)),
                (new Vector3(1, 4, 6), new Vector3(0, 2, 3)), (new Vector3(1, 4, 6), new Vector3(10, 2, 3)),
                (new Vector3(10, 1, 6), new Vector3(5, 0, 3)), (new Vector3(10, 1, 6), new Vector3(5, 4, 3)),
            ], walls);
    }

    [Fact]
    public void getRandomPosInTank_EqualCorners_IsThatCorner()
    {
        var world = new TankWorld();
        world.Manager.corner_2!.position = TankWorld.Corner1 + new Vector3(2, 1, 1);
        world.Manager.corner_1!.position = TankWorld.Corner1 + new Vector3(2, 1, 1);

        Assert.Equal(new Vector3(2, 1, 1), world.Manager.getRandomPosInTank());
    }

    // A huge sphere far out on -x leaves free only the part of the box with x a little above 5, so
    // whether a sample fits depends on its x alone (to well within float rounding).
    private static readonly Vector3 WallCentre = new(-1000, 2, 3);
    private const float WallRadius = 1004.5f;

    /// <summary>How many samples the seed needs before one clears the wall for a body of radius 0.5, replaying the engine's random draws.</summary>
    private static int TriesFor(int seed)
    {
        Aquarium.Engine.Random.InitState(seed);
        for (int tries = 1; ; tries++)
        {
            var p = new Vector3(10 * Aquarium.Engine.Random.value, 4 * Aquarium.Engine.Random.value, 6 * Aquarium.Engine.Random.value);
            if (Vector3.DistanceSquared(p, WallCentre) >= (WallRadius + 0.5f) * (WallRadius + 0.5f)) return tries;
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void getFineRandomPos_TriesNeeded_WarnAboveFive(int wantedTries, bool warns)
    {
        int seed = Enumerable.Range(1, 100_000).First(s => TriesFor(s) == wantedTries);
        var world = new TankWorld();
        world.AddSphereObstacle(WallCentre, WallRadius);
        world.Start();
        Aquarium.Engine.Random.InitState(seed);

        using var log = new ConsoleLogCapture();
        Vector3 p = world.Manager.getFineRandomPos(0.5f);

        Assert.True(Vector3.Distance(p, WallCentre) >= WallRadius + 0.5f);
        Assert.Equal(warns ? ["big random count:" + wantedTries] : [], log.Messages.Where(m => m.StartsWith("big random")));
    }

    [Fact]
    public void getFineRandomPos_ObstacleCoversTheTank_GivesUpWithAWarning()
    {
        var world = new TankWorld();
        world.AddSphereObstacle(new Vector3(5, 2, 3), 50);
        world.Start();

        using var log = new ConsoleLogCapture();
        Vector3 p = world.Manager.getFineRandomPos(0.5f);

        Assert.True(p.X is >= 0 and <= 10 && p.Y is >= 0 and <= 4 && p.Z is >= 0 and <= 6);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(nameof(GameMainManager.getFineRandomPos)));
    }

    [Fact]
    public void getFineRandomPos_PointExactlyAtTheReach_IsAccepted()
    {
        var world = new TankWorld();
        // Corners equal: every sample is (3, 2, 3), exactly 1 + 0.5 from the obstacle at (1.5, 2, 3).
        world.Manager.corner_1!.position = new Vector3(3, 2, 3);
        world.Manager.corner_2!.position = new Vector3(3, 2, 3);
        world.AddSphereObstacle(new Vector3(1.5f, 2, 3), 1);
        world.Manager.tankEnv = null;
        world.Start();

        using var log = new ConsoleLogCapture();
        Assert.Equal(new Vector3(3, 2, 3), world.Manager.getFineRandomPos(0.5f));
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("big random"));
    }

    [Theory]
    [InlineData(2.99f, true)]
    [InlineData(3f, false)]
    public void scareAt_FishAtTheScareRadius_IsScaredOnlyWhenStrictlyInside(float distance, bool scared)
    {
        var world = new TankWorld();
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5 + distance, 2, 3));
        // One fixed tick builds the agent tree; the fish has asked for no velocity yet, so it stays put.
        world.Loop.Step(0.02);

        world.Manager.scareAt(new Vector3(5, 2, 3));

        Assert.Equal(scared, fish.hasBuffByName(BuffNameType.Scare));
    }

    [Fact]
    public void scareAt_LogsThePointWithThreeDecimals()
    {
        var world = new TankWorld();
        world.Start();

        using var log = new ConsoleLogCapture();
        world.Manager.scareAt(new Vector3(1, 2.5f, -0.125f));

        Assert.Contains("scare at:(1.000, 2.500, -0.125)", log.Messages);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(5f, 2)]
    public void getNearAgents_HonoursItsRadius_AndSkipsUnregisteredAgents(float radius, int expected)
    {
        var world = new TankWorld();
        world.Start();
        world.PlaceFish(new Vector3(5.5f, 2, 3));
        world.PlaceFish(new Vector3(8, 2, 3));
        world.Manager.rvoSim!.AddAgent(new Vector3(5, 2, 3.2f));
        world.Loop.Step(0.02);

        List<GameAgent> near = world.Manager.getNearAgents(new Vector3(5, 2, 3), radius);

        Assert.Equal(expected, near.Count);
    }

    [Fact]
    public void addFish_WithFlocking_JoinsAGroupOneToFour()
    {
        var world = new TankWorld(enableFlock: true);
        world.Start();

        for (int i = 0; i < 20; i++) world.Manager.addFish();

        Assert.Equal(20, world.Manager.m_agentMap.Count);
        Assert.All(world.Manager.m_agentMap.Values, f => Assert.InRange(f.flock!.groupId, 1, 4));
        Assert.All(world.Manager.flockGroupDict.Keys, id => Assert.InRange(id, 1, 4));
        Assert.All(world.Manager.m_agentMap.Values, f => Assert.Same(world.Container, f.transform.parent));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 9.5f, 0.5f, 3.5f)]
    [InlineData(1.5f, 1.5f, 8.5f, 1.5f, 2.5f)]
    [InlineData(2.5f, 2.5f, 7.5f, 2f, 2f)]   // thicker than the box is high: the goals keep to its middle height
    public void getFineRandomPos_BodyRadius_StaysThatFarFromEveryWall(float radius, float lowX, float highX, float lowY, float highY)
    {
        var world = new TankWorld(corner2: new Vector3(10, 4, 6));
        world.Start();
        for (int i = 0; i < 300; i++)
        {
            Vector3 p = world.Manager.getFineRandomPos(radius);
            Assert.InRange(p.X, lowX, highX);
            Assert.InRange(p.Y, lowY, highY);
            Assert.InRange(p.Z, radius, 6 - radius);
        }
    }

    [Fact]
    public void KeepFishInside_FishPushedThroughTheGlass_IsPutBackAndSlidesAlongIt()
    {
        var world = new TankWorld();
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5, 2, 3));
        RVOSimulator sim = world.Manager.rvoSim!;
        sim.SetAgentPosition(fish.sid, new Vector3(10.4f, 4.2f, 3));
        sim.SetAgentVelocity(fish.sid, new Vector3(1, 1, 0.5f));

        world.Manager.KeepFishInside();

        Assert.Equal(new Vector3(9.5f, 3.5f, 3), sim.GetAgentPosition(fish.sid));
        Assert.Equal(new Vector3(0, 0, 0.5f), sim.GetAgentVelocity(fish.sid));
    }

    [Fact]
    public void KeepFishInside_FishReachingIntoAStone_IsPushedOutAndSlidesAlongIt()
    {
        var world = new TankWorld();
        world.AddSphereObstacle(new Vector3(5, 2, 3), 1);
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(8, 2, 3));
        RVOSimulator sim = world.Manager.rvoSim!;
        sim.SetAgentPosition(fish.sid, new Vector3(5.5f, 2, 3));
        sim.SetAgentVelocity(fish.sid, new Vector3(-1, 1, 0.5f));

        world.Manager.KeepFishInside();

        // Radius 0.5 of the fish and 1 of the stone: out to 1.5 from its centre, the motion into it dropped.
        Assert.Equal(new Vector3(6.5f, 2, 3), sim.GetAgentPosition(fish.sid));
        Assert.Equal(new Vector3(0, 1, 0.5f), sim.GetAgentVelocity(fish.sid));
    }

    [Fact]
    public void KeepFishInside_ManyFishOnTheWorkers_EndAsEachFishClampedAlone()
    {
        // A crowd thrown about the tank, its stones and its sand, clamped on eight workers and then on one.
        (Vector3[] Motion, int MovedVersions) Clamp(int workers)
        {
            var world = new TankWorld(seed: 5);
            world.AddSphereObstacle(new Vector3(3, 1, 3), 1);
            world.AddSphereObstacle(new Vector3(3.8f, 1.5f, 3), 0.7f);
            world.AddSand(0.4f, 1.6f);
            world.Start();
            RVOSimulator sim = world.Manager.rvoSim!;
            sim.SetNumWorkers(workers);
            var random = new System.Random(5);
            var fish = new List<GameAgent>();
            for (int i = 0; i < 400; i++)
            {
                GameAgent one = world.PlaceFish(new Vector3(5, 3, 3));
                sim.SetAgentPosition(one.sid, new Vector3(random.NextSingle() * 12 - 1, random.NextSingle() * 6 - 1, random.NextSingle() * 8 - 1));
                sim.SetAgentVelocity(one.sid, new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                fish.Add(one);
            }
            int version = sim.MotionVersion;

            world.Manager.KeepFishInside();

            return (fish.SelectMany(one => new[] { one.getPosition(), one.getVelocity() }).ToArray(), sim.MotionVersion - version);
        }

        (Vector3[] onEight, int eightMoved) = Clamp(8);
        (Vector3[] onOne, int oneMoved) = Clamp(1);

        Assert.Equal(onOne.Select(v => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z))),
            onEight.Select(v => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z))));
        // The grids over the fish learn that they moved.
        Assert.True(eightMoved > 0 && oneMoved > 0);
    }

    [Theory]
    // Sand rising from 0.4 at the front (z = 0) to 1.6 at the back (z = 6): 0.2 a unit of z. The fish's radius
    // is 0.5, so its footprint reaches 0.5 further back, where the sand is highest under it.
    [InlineData(3f, 0.5f, 1.6f)]
    [InlineData(5.5f, 0.5f, 2.1f)]
    [InlineData(3f, 1.2f, 1.6f)]
    [InlineData(1f, 1.6f, 1.6f)]
    [InlineData(3f, 3.5f, 3.5f)]
    public void KeepFishInside_FishOnSand_KeepsItsBodyAboveTheSandUnderIt(float z, float y, float expectedY)
    {
        var world = new TankWorld();
        world.AddSand(0.4f, 1.6f);
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5, 3, 3));
        RVOSimulator sim = world.Manager.rvoSim!;
        sim.SetAgentPosition(fish.sid, new Vector3(5, y, z));
        sim.SetAgentVelocity(fish.sid, new Vector3(1, -1, 0));

        world.Manager.KeepFishInside();

        // The body's lowest point clears the highest sand under its footprint, by no more than the height grid's cell of 0.25 adds.
        Vector3 p = sim.GetAgentPosition(fish.sid);
        Assert.Equal((5f, z), (p.X, p.Z));
        Assert.InRange(p.Y, expectedY - 1e-4f, expectedY + 0.25f * 0.2f + 1e-4f);
        Assert.Equal(p.Y == y ? new Vector3(1, -1, 0) : new Vector3(1, 0, 0), sim.GetAgentVelocity(fish.sid));
    }

    [Fact]
    public void getFineRandomPos_OverSand_EveryPointClearsTheSand()
    {
        var world = new TankWorld();
        world.AddSand(1f, 3f);
        world.Start();

        for (int i = 0; i < 200; i++)
        {
            Vector3 p = world.Manager.getFineRandomPos(0.5f);
            float sand = 1f + 2f * p.Z / 6f;
            Assert.True(p.Y >= sand + 0.5f - 1e-4f && p.Y <= 3.5f, $"{p} over sand at {sand}");
        }
    }

    [Fact]
    public void FixedUpdate_FarMoreFishThanTheTankHolds_EveryBodyStaysInsideTheBox()
    {
        // 300 fish of radius 0.5 need about 160 cubic units; this tank has 48, so the crowd presses on every wall.
        var world = new TankWorld(seed: 3, enableFlock: true, corner2: new Vector3(4, 3, 4));
        world.AddWallPlanes();
        world.Start();
        for (int i = 0; i < 300; i++) world.Manager.addFish();

        for (int frame = 0; frame < 200; frame++)
        {
            world.Loop.Step(0.02);
            foreach (GameAgent fish in world.Manager.m_agentMap.Values)
            {
                Vector3 p = fish.getPosition();
                Assert.True(Vector3.Clamp(p, new Vector3(0.5f), new Vector3(3.5f, 2.5f, 3.5f)) == p, $"{fish.getDumpInfo()} at {p} in frame {frame}");
            }
        }
    }

    [Fact]
    public void setup_SphereObstacle_SitsAtItsCollidersCentreWithItsRadiusFromTheXScale()
    {
        var world = new TankWorld();
        GameObstacle rock = world.AddSphereObstacle(new Vector3(5, 2, 3), 0.5f);
        rock.transform.localScale = new Vector3(2, 1, 1);
        rock.GetComponent<SphereCollider>()!.center = new Vector3(0.5f, -1, 0);
        world.Start();

        Assert.Equal(1f, rock.getRadius());
        Assert.Equal(1f, world.Manager.rvoSim!.GetObstacleRadius(rock.sid));
        Assert.Equal(new Vector3(6, 1, 3), rock.getPosition());
    }

    [Fact]
    public void setup_UnknownObstacleType_LogsAndRegistersNothing()
    {
        var world = new TankWorld();
        GameObstacle odd = world.AddSphereObstacle(Vector3.One, 1);
        odd.obstacleType = (ObstacleType)7;

        using var log = new ConsoleLogCapture();
        world.Start();

        Assert.Equal(-1, odd.sid);
        Assert.Contains("unknow ObstacleType:7", log.Messages);
    }

    [Fact]
    public void ObstacleCollect_RegistersEverySphereOfItsHierarchyWhenCreated()
    {
        var world = new TankWorld();
        int before = RVOSimulator.Instance.GetNumObstacles();
        var group = new GameObject("Rocks");
        group.SetActive(false);
        var child = new GameObject("Rock");
        child.transform.SetParent(group.transform, false);
        child.transform.localScale = new Vector3(3, 1, 1);
        child.AddComponent<SphereCollider>().radius = 0.5f;
        ObstacleCollect collect = group.AddComponent<ObstacleCollect>();

        group.SetActive(true);

        Assert.Equal(before + 1, RVOSimulator.Instance.GetNumObstacles());
        Assert.Same(child.transform, collect.tr);
        Assert.Equal(1.5f, RVOSimulator.Instance.GetObstacleRadius(collect.id));
    }
}
