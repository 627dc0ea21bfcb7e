using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Tank;

public class FishStepsAheadTests
{
    /// <summary>A tank of schooling fish (two schools, at 0-3 and 8-11) and fish swimming alone to far goals (4-7), started.</summary>
    private static (TankWorld World, List<GameAgent> Fish) MixedTank(int seed, int perPart = 4)
    {
        var world = new TankWorld(seed);
        world.Start();
        var random = new System.Random(seed);
        var fish = new List<GameAgent>();
        for (int part = 0; part < 3; part++)
        {
            for (int i = 0; i < perPart; i++)
            {
                GameAgent one = world.PlaceFish(new Vector3(1 + random.NextSingle() * 8, 0.5f + random.NextSingle() * 3, 1 + random.NextSingle() * 4));
                if (part == 1) one.goalPos = new Vector3(9.5f - one.getPosition().X, 2, 3);
                else world.Manager.addToFlock(part == 0 ? 1 : 2, one);
                fish.Add(one);
            }
        }
        return (world, fish);
    }

    [Theory]
    [InlineData("nothing", 12)]
    [InlineData("a buff", 5)]
    [InlineData("a pellet chased", 5)]
    [InlineData("a debug line", 5)]
    [InlineData("a place under another fish", 5)]
    [InlineData("its goal reached", 5)]
    public void Run_FishWithSideEffectsOrNotItsOwnTransform_StepsInTurnWithEveryFishAfterIt(string fishFiveHas, int steppedAhead)
    {
        (TankWorld world, List<GameAgent> fish) = MixedTank(seed: 1);
        GameAgent five = fish[5];
        switch (fishFiveHas)
        {
            case "a buff": five.addBuff(new Buff()); break;
            case "a pellet chased":
                world.Manager.feedAlertAllFish = false;
                world.Manager.addFeed(new Vector3(0.5f, 3.9f, 0.5f));
                five.chaseFeed = world.Manager.feeds[^1];
                break;
            case "a debug line": five.goalLine = new GameObject("Line").AddComponent<LineRenderer>(); break;
            case "a place under another fish": five.transform.SetParent(fish[9].transform, true); break;
            case "its goal reached": five.goalPos = five.getPosition(); break;
        }
        GameMainManager manager = world.Manager;

        int stepped = new FishStepsAhead().Run(manager.m_agentMap.Values, manager.flockGroupDict.Values, manager.rvoSim!, 0.02f);

        Assert.Equal(steppedAhead, stepped);
        // Each fish's step asks for a velocity; the fish left to the loop have asked for none yet.
        Assert.All(fish.Take(stepped), one => Assert.NotEqual(Vector3.Zero, manager.rvoSim!.GetAgentPrefVelocity(one.sid)));
        Assert.All(fish.Skip(stepped), one => Assert.Equal(Vector3.Zero, manager.rvoSim!.GetAgentPrefVelocity(one.sid)));
    }

    [Fact]
    public void Frames_FishSteppedAhead_EndBitForBitAsFishSteppedInTurn()
    {
        // A debug line on the first fish makes every fish step in turn; it changes nothing else.
        (Vector3[] Values, Quaternion[] Rotations) Play(bool inTurn)
        {
            (TankWorld world, List<GameAgent> fish) = MixedTank(seed: 4, perPart: 20);
            if (inTurn) fish[0].goalLine = new GameObject("Line").AddComponent<LineRenderer>();
            world.Run(0.6);
            var state = (fish.SelectMany(one => new[] { one.transform.position, one.lastPos, one.getVelocity(), world.Manager.rvoSim!.GetAgentPrefVelocity(one.sid) }).ToArray(),
                fish.Select(one => one.transform.rotation).ToArray());
            int stepped = new FishStepsAhead().Run(world.Manager.m_agentMap.Values, world.Manager.flockGroupDict.Values, world.Manager.rvoSim!, 0.02f);
            Assert.InRange(stepped, inTurn ? 0 : fish.Count / 2, inTurn ? 0 : fish.Count);
            return state;
        }

        (Vector3[] ahead, Quaternion[] aheadFacing) = Play(inTurn: false);
        (Vector3[] inTurn, Quaternion[] inTurnFacing) = Play(inTurn: true);

        Assert.Equal(Bits(inTurn), Bits(ahead));
        Assert.Equal(Bits(inTurnFacing), Bits(aheadFacing));
    }

    private static int[] Bits(Vector3[] values) =>
        values.SelectMany(v => new[] { v.X, v.Y, v.Z }).Select(BitConverter.SingleToInt32Bits).ToArray();

    private static int[] Bits(Quaternion[] values) =>
        values.SelectMany(q => new[] { q.X, q.Y, q.Z, q.W }).Select(BitConverter.SingleToInt32Bits).ToArray();
}
