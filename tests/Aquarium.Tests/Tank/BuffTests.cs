using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Tank;

public class BuffTests
{
    private readonly TankWorld _world = new();
    private readonly GameAgent _fish;

    public BuffTests()
    {
        _world.Start();
        _fish = _world.PlaceFish(new Vector3(5, 2, 3));
    }

    [Theory]
    // Frame times whose multiples do not land on 3 s within float rounding (0.1 would, one way or the other).
    [InlineData(0.07f)]
    [InlineData(0.016f)]
    [InlineData(0.125f)]
    [InlineData(0.5f)]
    public void applyBuffs_ScareOfThreeSeconds_AppliesInCeilingOfThreeOverDtSteps(float dt)
    {
        _fish.addBuff(new Buff_Scare());
        int expectedSteps = (int)MathF.Ceiling(3f / dt);
        int raisedSteps = 0;

        for (int i = 0; i < expectedSteps + 3; i++)
        {
            _fish.applyBuffs(dt);
            if (_fish.speed.getValue() == 6f) raisedSteps++;
        }

        Assert.Equal(expectedSteps, raisedSteps);
        Assert.Empty(_fish.buffs);
        Assert.Equal(3f, _fish.speed.getValue());
    }

    [Fact]
    public void applyBuffs_StepOfTheLastBuffEnding_StillRaisesTheAccelerationHandedToTheSimulator()
    {
        _fish.addBuff(new Buff_Scare { remainSecond = 0.1f });

        _fish.applyBuffs(0.1f);
        Assert.Empty(_fish.buffs);
        Assert.Equal(1.1f, _world.Manager.rvoSim!.GetAgentMaxAccel(_fish.sid), 5);

        _fish.applyBuffs(0.1f);
        Assert.Equal(0.1f, _world.Manager.rvoSim.GetAgentMaxAccel(_fish.sid), 5);
    }

    [Theory]
    [InlineData(true, 6f, 1.1f)]
    [InlineData(false, 5f, 2.1f)]
    public void applyBuffs_ScareAndChase_LastInTheListWinsNeverAddsUp(bool chaseFirst, float speed, float maxAccel)
    {
        Feed pellet = DropPelletFarAway();
        var chase = new Buff_ChaseFeed();
        _fish.chaseFeed = pellet;
        if (chaseFirst)
        {
            _fish.addBuff(chase);
            _fish.addBuff(new Buff_Scare());
        }
        else
        {
            _fish.addBuff(new Buff_Scare());
            _fish.addBuff(chase);
        }

        _fish.applyBuffs(0.1f);

        Assert.Equal(speed, _fish.speed.getValue(), 5);
        Assert.Equal(maxAccel, _fish.maxAccel.getValue(), 5);
    }

    private Feed DropPelletFarAway()
    {
        _world.Manager.feedAlertAllFish = false;
        _world.Manager.addFeed(new Vector3(0.5f, 3.9f, 0.5f));
        return _world.Manager.feeds[^1];
    }

    [Fact]
    public void applyBuffs_ChaseBuffWhoseFishLostItsPellet_EndsAtOnceWithTimeLeft()
    {
        _fish.chaseFeed = DropPelletFarAway();
        _fish.addBuff(new Buff_ChaseFeed());
        _fish.applyBuffs(0.1f);
        Assert.Single(_fish.buffs);

        _fish.dropFeed();
        _fish.applyBuffs(0.1f);

        Assert.Empty(_fish.buffs);
    }

    private sealed class RecordingBuff : Buff
    {
        public int Ends;
        public override void onEnd(GameAgent target) => Ends++;
    }

    [Fact]
    public void applyBuffs_BuffWithNoTime_AppliesNothingAndEndsAtTheNextStep()
    {
        var buff = new RecordingBuff { remainSecond = 0 };
        buff.addAffix(new BuffAffix(BuffAffixType.AddSpeed, 10));
        _fish.addBuff(buff);

        _fish.applyBuffs(0.1f);

        Assert.Equal(3f, _fish.speed.getValue());
        Assert.Equal(1, buff.Ends);
        Assert.Empty(_fish.buffs);
    }

    [Fact]
    public void applyBuffs_SetupRunsWithZeroTime_UsesNoneOfIt()
    {
        var buff = new Buff { remainSecond = 1 };
        _fish.addBuff(buff);

        _fish.applyBuffs(0f);

        Assert.Equal(1f, buff.remainSecond);
    }

    [Theory]
    [InlineData(BuffEnhanceType.Percent, 0.5f, 4.5f)]
    [InlineData(BuffEnhanceType.Const, 0.5f, 3.5f)]
    public void applyOn_EnhanceType_AppliesToTheBase(BuffEnhanceType type, float add, float expected)
    {
        var buff = new Buff();
        buff.addAffix(new BuffAffix(BuffAffixType.AddSpeed, add, type));

        buff.applyOn(_fish, 0.1f);

        Assert.Equal(expected, _fish.speed.currentValue, 5);
    }

    [Fact]
    public void applyOn_UnknownEnhanceType_LogsAndKeepsTheBase()
    {
        var buff = new Buff();
        buff.addAffix(new BuffAffix(BuffAffixType.AddMaxAccel, 1, (BuffEnhanceType)9));
        buff.addAffix(new BuffAffix(BuffAffixType.Null, 1));

        using var log = new ConsoleLogCapture();
        buff.applyOn(_fish, 0.1f);

        Assert.Equal(0.1f, _fish.maxAccel.currentValue);
        Assert.Equal(["unknow enhance type:9"], log.Messages);
    }

    [Fact]
    public void removeBuffByName_EndsEveryBuffOfThatName()
    {
        var a = new RecordingBuff { name = BuffNameType.Scare };
        var b = new RecordingBuff { name = BuffNameType.ChaseFeed };
        var c = new RecordingBuff { name = BuffNameType.Scare };
        _fish.addBuff(a);
        _fish.addBuff(b);
        _fish.addBuff(c);

        _fish.removeBuffByName(BuffNameType.Scare);

        Assert.Equal([b], _fish.buffs);
        Assert.Equal((1, 0, 1), (a.Ends, b.Ends, c.Ends));
    }

    [Fact]
    public void Buff_Scare_RedWithAlphaOneHundredOnStartItsOwnColourOnEnd()
    {
        Renderer body = _fish.bodyRenderer!;
        Material shared = body.sharedMaterial!;
        var own = new Color(0.9f, 0.9f, 0.9f, 1);
        body.instanceColor = own;
        const float alpha = 100f / 255f;

        _fish.addBuff(new Buff_Scare());
        Assert.Equal(new Color(1, 0, 0, alpha), body.instanceColor);

        // A second scare overlaps the first; when the first ends the fish has its colour back while still fast.
        _fish.applyBuffs(1.5f);
        _fish.addBuff(new Buff_Scare());
        _fish.applyBuffs(1.5f);

        Assert.Equal(own, body.instanceColor);
        // The colour never needed a material of the fish's own, so it stays in its kind's batch.
        Assert.Same(shared, body.sharedMaterial);
        Assert.Equal(6f, _fish.speed.getValue());
        Assert.Single(_fish.buffs);
    }

    [Fact]
    public void BuffValue_ConstructionAndRebase()
    {
        var value = new BuffValueFloat(2.5f) { currentValue = 9 };
        Assert.Equal(9f, value.getValue());

        value.rebase();

        Assert.Equal(2.5f, value.getValue());
        Assert.Equal(0f, new BuffValueFloat().baseValue);
    }
}
