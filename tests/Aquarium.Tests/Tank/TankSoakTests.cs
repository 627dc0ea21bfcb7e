using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Tank;

public class TankSoakTests
{
    private static readonly Vector3 Size = new(40, 16, 24);

    [Fact]
    public void Soak_FiveHundredFishForAMinuteWithScaresAndFeed_StayInTheTankAndEveryPelletEnds()
    {
        // Every free fish chases each new pellet, so the whole school crowds around it; the tank is big
        // enough for that crowd (about 5 units across) to fit between the walls.
        var world = new TankWorld(seed: 7, enableFlock: true, corner2: Size);
        // Fixed steps of 0.1 s (five times the default) keep the minute to a few seconds of wall time.
        Time.fixedDeltaTime = 0.1f;
        world.AddWallPlanes();
        world.AddSphereObstacle(new Vector3(6, 1, 5), 1.5f);
        world.Start();
        for (int i = 0; i < 500; i++) world.Manager.addFish();
        var pellets = new List<Feed>();
        // Only this thread's lines: objects left by earlier tests may log from the finalizer thread meanwhile.
        using var log = new ConsoleLogCapture();

        const double dt = 0.1;
        for (int frame = 1; frame <= 600; frame++)
        {
            world.Loop.Step(dt);
            if (frame % 10 != 0) continue;
            // Once a second: a scare somewhere in the tank, then a pellet dropped near the top, away from the side walls.
            world.Manager.scareAt(world.Manager.getRandomPosInTank());
            Vector3 drop = world.Manager.getRandomPosInTank();
            world.Manager.addFeed(new Vector3(8 + drop.X * 0.6f, Size.Y - 1, 8 + drop.Z / 3));
            pellets.Add(world.Manager.feeds[^1]);
        }
        // Let the last pellets land or be eaten.
        for (int frame = 0; frame < 200 && world.Manager.feeds.Count > 0; frame++) world.Loop.Step(dt);

        Assert.DoesNotContain(log.Lines, line => line.Type is LogType.Error or LogType.Exception or LogType.Assert);
        Assert.Equal(500, world.Manager.m_agentMap.Count);
        foreach (GameAgent fish in world.Manager.m_agentMap.Values)
        {
            Vector3 p = fish.getPosition();
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{fish.getDumpInfo()} at {p}");
            Vector3 r = new(fish.radius);
            Assert.True(Vector3.Clamp(p, -r, Size + r) == p, $"{fish.getDumpInfo()} left the tank: {p}");
        }
        Assert.Equal(60, pellets.Count);
        Assert.Empty(world.Manager.feeds);
        Assert.All(pellets, pellet => Assert.Equal(FeedState.Disappear, pellet.feedState));
    }
}
