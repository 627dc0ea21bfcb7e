using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Tank;

public class FeedTests
{
    [Fact]
    public void addFeed_FreeFish_ChasesWithTheBuffAndEatsThroughTheEatingStateExit()
    {
        var world = new TankWorld();
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5, 2, 1));
        using var log = new ConsoleLogCapture();

        world.Manager.addFeed(new Vector3(5, 3.5f, 4));
        Feed pellet = world.Manager.feeds[0];
        Assert.Same(pellet, fish.chaseFeed);
        Assert.True(fish.hasBuffByName(BuffNameType.ChaseFeed));
        Assert.Equal(FeedState.Drop, pellet.feedState);

        bool sawBeingEaten = false;
        for (int frame = 0; frame < 300 && EngineObject.IsAlive(pellet); frame++)
        {
            world.Loop.Step(0.02);
            if (pellet.feedState == FeedState.BeEating)
            {
                sawBeingEaten = true;
                Assert.Contains(pellet, world.Manager.feeds);
            }
        }

        Assert.True(sawBeingEaten);
        Assert.False(EngineObject.IsAlive(pellet));
        Assert.Equal(FeedState.Disappear, pellet.feedState);
        Assert.Empty(world.Manager.feeds);
        Assert.Null(fish.chaseFeed);
        Assert.Contains("GameAgent onAnimation behaviour:mouth_layer.eat", log.Messages);
        Assert.Empty(fish.animationCbList);
    }

    [Fact]
    public void step_NoFishFree_PelletSinksToTheFloorAndIsWasted()
    {
        var world = new TankWorld();
        world.Start();
        world.Manager.feedDropSpeed = 2;
        world.Manager.addFeed(new Vector3(5, 3, 3));
        Feed pellet = world.Manager.feeds[0];
        Assert.Equal(2f, pellet.dropSpeed);

        // From y 3 at 2 units a second the pellet's 0.1 radius meets the floor's top (y 0) after about 1.45 s.
        world.Run(1.4);
        Assert.True(EngineObject.IsAlive(pellet));
        Assert.Equal(3 - 2 * 1.4, pellet.transform.position.Y, 2);
        world.Run(0.1);

        Assert.False(EngineObject.IsAlive(pellet));
        Assert.Equal(FeedState.Disappear, pellet.feedState);
        Assert.Empty(world.Manager.feeds);
    }

    [Theory]
    [InlineData(5, 2, -1)]     // in front of the glass
    [InlineData(11, 3, 3)]     // beside the tank
    [InlineData(5, -0.5f, 3)]  // under the floor, where no floor collider is met
    public void step_PelletOutsideTheTank_IsWastedAndItsChasersGiveUp(float x, float y, float z)
    {
        var world = new TankWorld();
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5, 2, 3));
        world.Manager.addFeed(new Vector3(5, 3, 3));
        Feed pellet = world.Manager.feeds[0];
        Assert.Same(pellet, fish.chaseFeed);

        pellet.transform.position = new Vector3(x, y, z);
        world.Loop.Step(0.02);
        world.Loop.Step(0.02);

        Assert.Equal(FeedState.Disappear, pellet.feedState);
        Assert.Empty(world.Manager.feeds);
        Assert.Null(fish.chaseFeed);
    }

    [Fact]
    public void step_PelletSinkingLongerThanItsLife_IsWasted()
    {
        var world = new TankWorld();
        world.Start();
        world.Manager.feedDropSpeed = 0f;
        world.Manager.addFeed(new Vector3(5, 3, 3));
        Feed pellet = world.Manager.feeds[0];
        pellet.lifeSeconds = 1f;

        world.Run(0.98);
        Assert.Equal(FeedState.Drop, pellet.feedState);
        world.Run(0.04);

        Assert.Equal(FeedState.Disappear, pellet.feedState);
        Assert.Empty(world.Manager.feeds);
    }

    // A fish of radius 1 with its mouth 0.4 ahead keeps its centre 1 above what it stands on, so its mouth
    // comes down 0.6 above it and eats within 0.2: a pellet lower than 0.4 above it is out of its reach.
    [Theory]
    [InlineData(false, 2f, 0.3f)] // the bare floor at 0
    [InlineData(true, 3f, 1.6f)]  // the sand under the big fish's body, 1.5 at most around z 4.5
    public void canChaseFeed_PelletNearerTheFloorThanTheMouthCanReach_IsNotChased(bool sand, float fishY, float pelletY)
    {
        var world = new TankWorld();
        if (sand) world.AddSand(0.4f, 1.6f);
        world.Start();
        world.FishTemplate.GetComponent<GameAgent>()!.radius = 1f;
        GameAgent big = world.PlaceFish(new Vector3(5, fishY, 3));
        world.FishTemplate.GetComponent<GameAgent>()!.radius = 0.5f;
        GameAgent small = world.PlaceFish(new Vector3(2, fishY, 3));
        world.Manager.feedDropSpeed = 0f;

        world.Manager.addFeed(new Vector3(5, pelletY, 4.5f));

        Assert.Null(big.chaseFeed);
        Assert.Same(world.Manager.feeds[0], small.chaseFeed);
    }

    [Fact]
    public void step_PelletReachingTheSand_IsWastedThereAboveTheTanksBottom()
    {
        var world = new TankWorld();
        world.AddSand(0.4f, 1.6f); // 1.3 high at z 4.5
        world.Start();
        world.Manager.addFeed(new Vector3(5, 1.5f, 4.5f));
        Feed pellet = world.Manager.feeds[0];

        world.Run(0.1);
        Assert.Equal(FeedState.Drop, pellet.feedState);
        world.Run(0.2);

        Assert.Equal(FeedState.Disappear, pellet.feedState);
        Assert.Empty(world.Manager.feeds);
    }

    [Fact]
    public void step_ScaredFish_JoinsAtTheFirstOfferAfterItsScareEnds()
    {
        var world = new TankWorld();
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5, 2, 3));
        fish.addBuff(new Buff_Scare());
        // Keep the fish where it is: far from the pellet, so its chase only starts.
        world.Manager.feedDropSpeed = 0.5f;
        world.Manager.addFeed(new Vector3(9.5f, 3.9f, 5.5f));
        Assert.Null(fish.chaseFeed);

        double joinedAt = -1;
        for (int frame = 1; frame <= 200 && joinedAt < 0; frame++)
        {
            world.Loop.Step(0.02);
            if (fish.chaseFeed != null) joinedAt = frame * 0.02;
        }

        // The scare lasts 3 s; the pellet is offered every 0.2 s.
        Assert.InRange(joinedAt, 3.0, 3.25);
    }

    [Theory]
    [InlineData(0.79f, false)]
    [InlineData(0.8f, true)]
    public void canChaseFeed_PelletWithinRadiusPlusIgnoreDistance_IsIgnoredAndLogged(float distance, bool chases)
    {
        var world = new TankWorld();
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(0, 2, 3));
        using var log = new ConsoleLogCapture();

        world.Manager.addFeed(new Vector3(distance, 2, 3));

        Assert.Equal(chases, fish.chaseFeed != null);
        Assert.Equal(!chases, log.Messages.Contains($"feed({world.Manager.feeds[0].gameObject.name}) too close, ignore by {fish.gameObject.name}"));
    }

    [Fact]
    public void onStartEatFeed_FishWithoutAnimator_WarnsAndEatsAtOnce()
    {
        var world = new TankWorld(withAnimator: false);
        world.Start();
        GameAgent fish = world.PlaceFish(new Vector3(5, 2, 3));
        world.Manager.addFeed(new Vector3(5, 2, 5));
        Feed pellet = world.Manager.feeds[0];
        using var log = new ConsoleLogCapture();

        fish.onStartEatFeed(pellet);

        Assert.Equal(FeedState.Disappear, pellet.feedState);
        Assert.Empty(world.Manager.feeds);
        Assert.Null(fish.chaseFeed);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.StartsWith("no bodyAnimator for:"));
    }

    [Fact]
    public void alertFishAboutFeed_TwoFishOnePellet_FirstMouthEatsTheOtherGivesUp()
    {
        var world = new TankWorld();
        world.Start();
        GameAgent near = world.PlaceFish(new Vector3(5, 2, 2));
        GameAgent far = world.PlaceFish(new Vector3(5, 2, 0.5f));
        world.Manager.feedDropSpeed = 0;
        world.Manager.addFeed(new Vector3(5, 2, 3.5f));
        Feed pellet = world.Manager.feeds[0];
        Assert.Same(pellet, near.chaseFeed);
        Assert.Same(pellet, far.chaseFeed);

        for (int frame = 0; frame < 200 && pellet.feedState == FeedState.Drop; frame++) world.Loop.Step(0.02);
        Assert.Equal(FeedState.BeEating, pellet.feedState);
        world.Loop.Step(0.02);

        Assert.Null(far.chaseFeed);
        Assert.False(far.hasBuffByName(BuffNameType.ChaseFeed));
    }

    [Fact]
    public void alertFishAboutFeed_OnlyNearFish_UsesTheFeedAlertRadius()
    {
        var world = new TankWorld();
        world.Start();
        GameAgent near = world.PlaceFish(new Vector3(1, 2, 3));
        GameAgent far = world.PlaceFish(new Vector3(9, 2, 3));
        world.Loop.Step(0.02);
        world.Manager.feedAlertAllFish = false;
        world.Manager.feedAlertRadius = 4;

        world.Manager.addFeed(new Vector3(3, 2, 3));

        Assert.NotNull(near.chaseFeed);
        Assert.Null(far.chaseFeed);
    }
}
