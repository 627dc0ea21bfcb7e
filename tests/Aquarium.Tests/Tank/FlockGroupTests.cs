using System.Numerics;
using Game;

namespace Aquarium.Tests.Tank;

public class FlockGroupTests
{
    private readonly TankWorld _world = new();

    public FlockGroupTests() => _world.Start();

    private FlockGroup MakeGroup(Vector3 target, params GameAgent[] members)
    {
        var group = new FlockGroup(1) { gameMgr = _world.Manager };
        foreach (GameAgent member in members) group.addAgent(member);
        group.targetPosition = target;
        return group;
    }

    private GameAgent FishWithVelocity(Vector3 position, Vector3 velocity)
    {
        GameAgent fish = _world.PlaceFish(position);
        _world.Manager.rvoSim!.SetAgentVelocity(fish.sid, velocity);
        return fish;
    }

    [Fact]
    public void getSteer_AloneInTheGroup_IsTheFollowTermOnly()
    {
        GameAgent fish = FishWithVelocity(new Vector3(1, 2, 3), new Vector3(0.1f, 0, 0));
        FlockGroup group = MakeGroup(new Vector3(1, 2, 3.2f), fish);

        // target − pos = (0, 0, 0.2); minus the velocity: (−0.1, 0, 0.2), under maxForce 0.3.
        Vector3 steer = group.getSteer(fish);

        Assert.Equal(-0.1f, steer.X, 5);
        Assert.Equal(0.2f, steer.Z, 5);
    }

    [Fact]
    public void getSteer_NeighbourExactlyAtNeighbourDistance_AddsAlignment()
    {
        GameAgent fish = FishWithVelocity(new Vector3(1, 2, 3), Vector3.Zero);
        GameAgent near = FishWithVelocity(new Vector3(3.2f, 2, 3), new Vector3(0, 0.1f, 0));
        GameAgent far = FishWithVelocity(new Vector3(3.3f, 2, 3), new Vector3(0, 0, 5));
        FlockGroup group = MakeGroup(new Vector3(1, 2, 3), fish, near, far);
        group.neighbourDistance = Vector3.Distance(fish.transform.position, near.transform.position);

        // Follow adds nothing (at the target); alignment is the near fish's velocity, the far one is no neighbour.
        Assert.Equal(new Vector3(0, 0.1f, 0), group.getSteer(fish));
    }

    [Fact]
    public void getSteer_NeighbourMovedInTheSimulator_IsSeenWhereItNowIsBeforeItsStep()
    {
        GameAgent fish = FishWithVelocity(new Vector3(1, 2, 3), Vector3.Zero);
        GameAgent other = FishWithVelocity(new Vector3(9, 2, 3), new Vector3(0, 0.1f, 0));
        FlockGroup group = MakeGroup(new Vector3(1, 2, 3), fish, other);
        Assert.Equal(Vector3.Zero, group.getSteer(fish));

        // The simulator moved the other fish next to this one; its own step has not run yet.
        _world.Manager.rvoSim!.SetAgentPosition(other.sid, new Vector3(2, 2, 3));

        Assert.Equal(new Vector3(0, 0.1f, 0), group.getSteer(fish));
    }

    [Fact]
    public void removeAgent_AfterTheFishJoinedAnotherGroup_RemovesThatFishOnlyAndKeepsItsNewGroup()
    {
        GameAgent first = FishWithVelocity(new Vector3(1, 2, 3), new Vector3(0, 0.1f, 0));
        GameAgent mover = FishWithVelocity(new Vector3(9, 2, 3), Vector3.Zero);
        GameAgent probe = FishWithVelocity(new Vector3(2, 2, 3), Vector3.Zero);
        FlockGroup oldGroup = MakeGroup(new Vector3(2, 2, 3), first, mover, probe);
        _world.Manager.addToFlock(2, mover);

        oldGroup.removeAgent(mover);

        Assert.Same(_world.Manager.flockGroupDict[2], mover.flock);
        Assert.Equal([first.sid, probe.sid], oldGroup.flockGroupDict.Keys.Order());
        // The first fish is still the probe's neighbour: its velocity is the whole alignment term.
        Assert.Equal(new Vector3(0, 0.1f, 0), oldGroup.getSteer(probe));
    }

    [Fact]
    public void getSteer_NeighbourAtTheSamePosition_AddsNoSeparationAndStaysFinite()
    {
        GameAgent fish = FishWithVelocity(new Vector3(1, 2, 3), Vector3.Zero);
        GameAgent twin = FishWithVelocity(new Vector3(1, 2, 3), Vector3.Zero);
        FlockGroup group = MakeGroup(new Vector3(1, 2, 3), fish, twin);
        group.separationScale = 1;
        group.cohesionScale = 1;

        Assert.Equal(Vector3.Zero, group.getSteer(fish));
    }

    [Fact]
    public void getSteer_SeparationAndCohesion_EachBoundedByMaxForceThenWeighted()
    {
        GameAgent fish = FishWithVelocity(new Vector3(1, 2, 3), Vector3.Zero);
        GameAgent other = FishWithVelocity(new Vector3(2, 2, 3), Vector3.Zero);
        FlockGroup group = MakeGroup(new Vector3(1, 2, 3), fish, other);
        group.alignmentScale = 0;
        group.separationScale = 0.5f;
        group.maxAcc = 10;

        // Separation: (−1, 0, 0) / 1 / 1 limited to 0.3, weighted 0.5 → −0.15.
        Assert.Equal(-0.15f, group.getSteer(fish).X, 5);

        group.separationScale = 0;
        group.cohesionScale = 2;
        // Cohesion: centre (1.5, 2, 3) − pos = (0.5, 0, 0) limited to 0.3, weighted 2 → 0.6.
        Assert.Equal(0.6f, group.getSteer(fish).X, 5);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(5f, 0.3f)]
    [InlineData(0.2f, 0.2f)]
    public void getSteer_TotalLongerThanMaxAcc_IsScaledToMaxAcc(float followScale, float expectedLength)
    {
        GameAgent fish = FishWithVelocity(new Vector3(1, 2, 3), Vector3.Zero);
        FlockGroup group = MakeGroup(new Vector3(9, 2, 3), fish);
        group.followScale = followScale / 0.3f;

        Assert.Equal(expectedLength, group.getSteer(fish).Length(), 5);
    }

    [Fact]
    public void LimitSteer_DifferenceExactlyMaxForce_KeepsItsLength()
    {
        var group = new FlockGroup(1);

        Assert.Equal(new Vector3(0.3f, 0, 0), group.LimitSteer(new Vector3(0.3f, 0, 0), Vector3.Zero));
        Assert.Equal(new Vector3(0, 0.3f, 0), group.LimitSteer(new Vector3(0, 2, 0), new Vector3(0, 1, 0)));
    }

    [Fact]
    public void addAgent_FirstMemberRegeneratesSecondDoesNot()
    {
        GameAgent first = _world.PlaceFish(new Vector3(1, 2, 3));
        GameAgent second = _world.PlaceFish(new Vector3(2, 2, 3));
        _world.Manager.addToFlock(2, first);
        FlockGroup group = _world.Manager.flockGroupDict[2];
        Vector3 target = group.targetPosition;

        _world.Manager.addToFlock(2, second);

        Assert.Equal(target, group.targetPosition);
        Assert.Equal(target, second.goalPos);
        Assert.Same(group, second.flock);
        // The countdown is the school's travel time at the first member's base speed.
        Assert.Equal(Vector3.Distance(target, first.transform.position) / 3f, group.toTargetTimeCountDown, 4);
    }

    [Fact]
    public void step_CountdownRunsOut_PicksANewTargetAndScaredMembersKeepTheirGoalUntilThen()
    {
        GameAgent calm = _world.PlaceFish(new Vector3(1, 2, 3));
        GameAgent scared = _world.PlaceFish(new Vector3(2, 2, 3));
        _world.Manager.addToFlock(1, calm);
        _world.Manager.addToFlock(1, scared);
        FlockGroup group = _world.Manager.flockGroupDict[1];
        scared.addBuff(new Buff_Scare());
        scared.goalPos = new Vector3(9, 1, 1);
        Vector3 oldTarget = group.targetPosition;

        group.toTargetTimeCountDown = 1f;
        group.step(0.5f);
        Assert.Equal(new Vector3(9, 1, 1), scared.goalPos);
        Assert.Equal(oldTarget, calm.goalPos);

        group.step(0.5f);
        Assert.NotEqual(oldTarget, group.targetPosition);
        Assert.Equal(group.targetPosition, scared.goalPos);
        Assert.Equal(group.targetPosition, calm.goalPos);
    }

    [Fact]
    public void regenTargetPosition_FirstMemberCannotSwim_TakesTheTravelTimeFromTheNextMember()
    {
        GameAgent still = _world.PlaceFish(new Vector3(1, 2, 3));
        still.speed.baseValue = 0f;
        GameAgent swimmer = _world.PlaceFish(new Vector3(1, 2, 3));
        FlockGroup group = MakeGroup(Vector3.Zero, still, swimmer);

        group.regenTargetPosition();

        Assert.Equal(Vector3.Distance(group.targetPosition, new Vector3(1, 2, 3)) / 3f, group.toTargetTimeCountDown, 4);
        Vector3 first = group.targetPosition;
        group.step(group.toTargetTimeCountDown + 0.01f);
        Assert.NotEqual(first, group.targetPosition);
    }

    [Fact]
    public void step_EmptyGroup_KeepsCountingDown()
    {
        var group = new FlockGroup(3) { gameMgr = _world.Manager };
        group.regenTargetPosition();

        group.step(1f);

        Assert.Equal(9998f, group.toTargetTimeCountDown);
    }
}
