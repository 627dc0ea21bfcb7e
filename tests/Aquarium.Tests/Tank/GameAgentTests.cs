using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Tank;

public class GameAgentTests
{
    private readonly TankWorld _world = new();

    public GameAgentTests() => _world.Start();

    [Theory]
    [InlineData(1f, 1f, 0.75f)]     // a mesh 1.5 long: half its length
    [InlineData(0.5f, 1f, 0.375f)]  // scaled down in the template
    [InlineData(1f, 2f, 1.5f)]      // the whole fish scaled up
    public void setup_FishWithAMesh_TakesHalfItsScaledLengthAsRadius(float bodyScale, float fishScale, float expected)
    {
        GameObject body = new GameObject("Body");
        var mesh = new Mesh("fish") { vertices = [new Vector3(-0.3f, -0.4f, -0.9f), new Vector3(0.3f, 0.4f, 0.6f)] };
        body.AddComponent<MeshFilter>().sharedMesh = mesh;
        GameObject fish = EngineObject.Instantiate(_world.FishTemplate, _world.Container, new Vector3(5, 2, 3), Quaternion.Identity);
        body.transform.SetParent(fish.transform, false);
        body.transform.localScale = new Vector3(bodyScale);
        fish.transform.localScale = new Vector3(fishScale);

        GameAgent agent = _world.Manager.CreatAgent(fish);

        Assert.Equal(expected, agent.radius, 5);
        Assert.Equal(expected, agent.getRadius(), 5);
    }

    [Fact]
    public void setup_FishWithoutAMesh_KeepsItsTemplateRadius()
    {
        _world.FishTemplate.GetComponent<GameAgent>()!.radius = 0.7f;

        GameAgent fish = _world.PlaceFish(new Vector3(5, 2, 3));

        Assert.Equal(0.7f, fish.getRadius());
    }

    [Fact]
    public void step_HalfAUnitFromTheGoalAtSpeedSixAndDtPointOne_AsksForTheRemainingDisplacement()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(5, 2, 3));
        fish.speed.baseValue = 6;
        fish.goalPos = new Vector3(5, 2, 3.5f);

        fish.step(0.1f);

        Assert.Equal(new Vector3(0, 0, 0.5f), _world.Manager.rvoSim!.GetAgentPrefVelocity(fish.sid));
    }

    [Fact]
    public void step_FarGoal_AsksForCruisingSpeedTowardsIt()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(1, 2, 3));
        fish.goalPos = new Vector3(9, 2, 3);

        fish.step(0.02f);

        Assert.Equal(new Vector3(3, 0, 0), _world.Manager.rvoSim!.GetAgentPrefVelocity(fish.sid));
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.01f, true)]
    public void step_Moved_TurnsToFaceTheMotionOnlyAboveAThousandth(float moved, bool turns)
    {
        GameAgent fish = _world.PlaceFish(new Vector3(0, 2, 3));
        _world.Manager.rvoSim!.SetAgentPosition(fish.sid, new Vector3(moved, 2, 3));

        fish.step(0.02f);

        Assert.Equal(turns, Vector3.Distance(fish.transform.forward, Vector3.UnitX) < 1e-4f);
        Assert.Equal(new Vector3(moved, 2, 3), fish.transform.position);
    }

    [Fact]
    public void step_InAGroupButScared_SwimsToItsOwnGoal()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(1, 2, 3));
        _world.Manager.addToFlock(1, fish);
        fish.scareFrom(fish.transform.position);
        Assert.False(fish.isFlockEnable());
        Assert.True(fish.isInFlock());
        fish.goalPos = new Vector3(1, 2, 9);

        fish.step(0.02f);

        Assert.Equal(new Vector3(0, 0, 6), _world.Manager.rvoSim!.GetAgentPrefVelocity(fish.sid));
    }

    [Fact]
    public void scareFrom_GivesARandomGoalAScareBuffAndDropsTheChase()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(1, 2, 3));
        _world.Manager.feedAlertAllFish = false;
        _world.Manager.addFeed(new Vector3(9, 3, 5));
        fish.startChaseFeed(_world.Manager.feeds[0]);

        fish.scareFrom(new Vector3(1, 2, 3));
        fish.scareFrom(new Vector3(1, 2, 3));

        Assert.Null(fish.chaseFeed);
        Assert.Equal(2, fish.buffs.Count(b => b.name == BuffNameType.Scare));
        Assert.NotEqual(new Vector3(1, 2, 3), fish.goalPos);
    }

    [Fact]
    public void getAgentContainsTransform_ChildOfAFish_FindsTheFishAndOutsideFindsNone()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(1, 2, 3));

        Assert.Same(fish, GameAgent.getAgentContainsTransform(fish.transform.Find("Body")));
        Assert.Null(GameAgent.getAgentContainsTransform(_world.Container));
    }

    [Fact]
    public void getDumpInfo_NamesTheAgentNumberAndTheObject()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(1, 2, 3));
        fish.gameObject.name = "Nemo";

        Assert.Equal($"<GameAgent sid={fish.sid},name=Nemo>", fish.getDumpInfo());
    }

    [Fact]
    public void onAnimationBehaviour_TwoCallbacksFirstOnlyOnce_BothRunFirstThenOnlyTheSecond()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(1, 2, 3));
        var runs = new List<string>();
        fish.addAnimationCb("mouth_layer.eat", () => runs.Add("once"), true);
        fish.addAnimationCb("eat", () => runs.Add("always"), false);
        fish.addAnimationCb("mouth_layer.idle", () => runs.Add("idle"), false);
        var eat = new AnimatorStateInfo("mouth_layer", "eat", 1, 1);

        using var log = new ConsoleLogCapture();
        fish.onAnimationBehaviour(eat, 0);
        fish.onAnimationBehaviour(eat, 0);

        Assert.Equal(["once", "always", "always"], runs);
        Assert.Equal(["GameAgent onAnimation behaviour:mouth_layer.eat", "GameAgent onAnimation behaviour:eat", "GameAgent onAnimation behaviour:eat"], log.Messages);
    }

    [Fact]
    public void FishAnimationBehaviour_AnimatorOutsideAnyFish_LogsTheError()
    {
        var stray = new GameObject("stray");
        Animator animator = stray.AddComponent<Animator>();

        using var log = new ConsoleLogCapture();
        new FishAnimationBehaviour().OnStateExit(animator, new AnimatorStateInfo("mouth_layer", "eat", 1, 1), 0);

        Assert.Single(log.Lines, l => l.Type == LogType.Error
            && l.Message.StartsWith("FishAnimationBehaviour should be in Animator of a GameAgent object ,stateInfo:mouth_layer.eat"));
    }

    [Fact]
    public void step_WithoutAnAgent_DoesNothing()
    {
        GameObject loose = EngineObject.Instantiate(_world.FishTemplate, new Vector3(1, 1, 1), Quaternion.Identity);
        GameAgent fish = loose.GetComponent<GameAgent>()!;
        fish.addBuff(new Buff_Scare());

        fish.step(0.1f);

        Assert.Equal(3f, fish.buffs[0].remainSecond);
    }
}
