using System.Numerics;
using Game;
using QXROV;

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

    [Theory]
    [InlineData(1, 2.2f)]
    [InlineData(2, 0.7f)]
    [InlineData(3, 5f)]
    [InlineData(4, 0f)]
    public void getSteer_RandomSchool_IsBitForBitTheScanOfEveryMember(int seed, float neighbourDistance)
    {
        var random = new System.Random(seed);
        Vector3 RandomPoint() => new(random.NextSingle() * 10, random.NextSingle() * 4, random.NextSingle() * 6);
        var members = new List<GameAgent>();
        for (int i = 0; i < 200; i++)
            members.Add(FishWithVelocity(RandomPoint(), RandomPoint() * 0.1f));
        // Boundary cases: twins, a fish exactly the neighbour distance away along an axis, one far enough
        // to stretch the grid's box (wider cells), one far outside any grid.
        members.Add(FishWithVelocity(members[0].getPosition(), Vector3.UnitX));
        members.Add(FishWithVelocity(members[1].getPosition() + new Vector3(neighbourDistance, 0, 0), Vector3.UnitY));
        members.Add(FishWithVelocity(new Vector3(5000, 2, 3), Vector3.UnitX));
        members.Add(FishWithVelocity(new Vector3(3e9f, 0, 0), Vector3.UnitZ));
        FlockGroup group = MakeGroup(new Vector3(5, 2, 3), members.ToArray());
        // Fish of no school query it too, from inside its box and from outside.
        GameAgent[] strangers = [FishWithVelocity(new Vector3(4, 2, 3), Vector3.UnitY), FishWithVelocity(new Vector3(-40, 2, 3), Vector3.UnitY)];
        (group.neighbourDistance, group.separationScale, group.cohesionScale, group.maxAcc) = (neighbourDistance, 0.7f, 1.3f, 10f);
        RVOSimulator simulator = _world.Manager.rvoSim!;

        for (int round = 0; round < 3; round++)
        {
            foreach (GameAgent fish in members.Concat(strangers))
                AssertBitwiseEqual(ScanSteer(group, fish, members), group.getSteer(fish));
            // The simulator moves the school on; the next round must see the fish where they now are.
            foreach (GameAgent fish in members.Take(50))
                simulator.SetAgentPosition(fish.sid, RandomPoint());
            simulator.DoStep();
        }
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a member leaves")]
    [InlineData("a fish joins")]
    [InlineData("the target is regenerated")]
    [InlineData("a weight changes")]
    [InlineData("the neighbour distance changes")]
    [InlineData("the simulator moves a fish")]
    [InlineData("the simulator steps")]
    public void getSteer_InputChangedBetweenPlanAndUse_IsBitForBitTheScanOfEveryMember(string change)
    {
        var random = new System.Random(7);
        Vector3 RandomPoint() => new(random.NextSingle() * 10, random.NextSingle() * 4, random.NextSingle() * 6);
        var members = new List<GameAgent>();
        for (int i = 0; i < 120; i++)
            members.Add(FishWithVelocity(RandomPoint(), RandomPoint() * 0.1f));
        FlockGroup group = MakeGroup(new Vector3(5, 2, 3), members.ToArray());
        (group.separationScale, group.cohesionScale, group.maxAcc) = (0.7f, 1.3f, 10f);
        RVOSimulator simulator = _world.Manager.rvoSim!;
        new FishStepsAhead().Run(_world.Manager.m_agentMap.Values, new Dictionary<int, FlockGroup> { [1] = group }.Values, simulator, 0.02f);

        // The first fish step before the change, the others after it, as in a frame whose loop changes the school.
        foreach (GameAgent fish in members.Take(40))
            AssertBitwiseEqual(ScanSteer(group, fish, members), group.getSteer(fish));
        switch (change)
        {
            case "a member leaves":
                group.removeAgent(members[50]);
                members.RemoveAt(50);
                break;
            case "a fish joins":
                GameAgent newcomer = FishWithVelocity(members[60].getPosition() + new Vector3(0.3f, 0, 0), Vector3.UnitZ);
                group.addAgent(newcomer);
                members.Add(newcomer);
                break;
            case "the target is regenerated": group.regenTargetPosition(); break;
            case "a weight changes": group.alignmentScale = 0.25f; break;
            case "the neighbour distance changes": group.neighbourDistance = 3.1f; break;
            case "the simulator moves a fish": simulator.SetAgentPosition(members[70].sid, members[71].getPosition()); break;
            case "the simulator steps": simulator.DoStep(); break;
        }
        foreach (GameAgent fish in members)
            AssertBitwiseEqual(ScanSteer(group, fish, members), group.getSteer(fish));
    }

    [Fact]
    public void Update_BuffChangesTheSchoolMidLoop_FishAfterItSteerByTheChangedSchool()
    {
        var random = new System.Random(11);
        var members = new List<GameAgent>();
        for (int i = 0; i < 60; i++)
        {
            GameAgent fish = FishWithVelocity(new Vector3(random.NextSingle() * 4, random.NextSingle() * 2, random.NextSingle() * 3), new Vector3(random.NextSingle(), 0, 0.5f));
            _world.Manager.addToFlock(1, fish);
            members.Add(fish);
        }
        FlockGroup group = _world.Manager.flockGroupDict[1];
        (group.separationScale, group.cohesionScale, group.maxAcc) = (0.7f, 1.3f, 10f);
        // Fish 30's buff, in its own step, takes fish 0 out of the school and halves the alignment.
        members[30].addBuff(new CallbackBuff(() =>
        {
            group.removeAgent(members[0]);
            group.alignmentScale = 0.5f;
        }));
        Vector3 PreferredVelocity(GameAgent fish, List<GameAgent> school) =>
            Game.MathUtils.ClampMagnitude(fish.getVelocity() + ScanSteer(group, fish, school), fish.speed.getValue());
        Vector3[] before = members.Select(fish => PreferredVelocity(fish, members)).ToArray();

        _world.Loop.Step(TankWorld.NoFixedTickFrame);

        List<GameAgent> after = members.Skip(1).ToList();
        for (int i = 1; i < members.Count; i++)
        {
            Vector3 expected = i < 30 ? before[i] : PreferredVelocity(members[i], after);
            AssertBitwiseEqual(expected, _world.Manager.rvoSim!.GetAgentPrefVelocity(members[i].sid));
        }
    }

    /// <summary>A buff that runs a callback once, the first time the fish's step asks whether it is over.</summary>
    private sealed class CallbackBuff(Action callback) : Buff
    {
        private Action? _callback = callback;

        public override bool isEnd(GameAgent target)
        {
            _callback?.Invoke();
            _callback = null;
            return false;
        }
    }

    /// <summary>The steering as a scan of every member, in joining order, computes it: the reference the grid must match exactly.</summary>
    private static Vector3 ScanSteer(FlockGroup group, GameAgent agent, List<GameAgent> joinOrder)
    {
        Vector3 vel = agent.getVelocity(), pos = agent.getPosition();
        Vector3 sepSum = Vector3.Zero, velSum = Vector3.Zero, posSum = Vector3.Zero;
        int n = 0;
        foreach (GameAgent member in joinOrder)
        {
            if (member == agent) continue;
            Vector3 d = pos - member.getPosition();
            float distSq = d.LengthSquared();
            if (distSq > group.neighbourDistance * group.neighbourDistance) continue;
            float dist = MathF.Sqrt(distSq);
            if (dist > 0f) sepSum += d / dist / dist;
            velSum += member.getVelocity();
            posSum += member.getPosition();
            n++;
        }
        Vector3 steer = Vector3.Zero;
        if (n > 0)
        {
            steer += group.separationScale * group.LimitSteer(sepSum / n, vel);
            steer += group.alignmentScale * group.LimitSteer(velSum / n, vel);
            steer += group.cohesionScale * group.LimitSteer((posSum + pos) / (n + 1) - pos, vel);
        }
        steer += group.followScale * group.LimitSteer(group.targetPosition - pos, vel);
        float length = steer.Length();
        return length > group.maxAcc ? steer / length * group.maxAcc : steer;
    }

    private static void AssertBitwiseEqual(Vector3 expected, Vector3 actual) =>
        Assert.Equal(
            (BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z)),
            (BitConverter.SingleToInt32Bits(actual.X), BitConverter.SingleToInt32Bits(actual.Y), BitConverter.SingleToInt32Bits(actual.Z)));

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
