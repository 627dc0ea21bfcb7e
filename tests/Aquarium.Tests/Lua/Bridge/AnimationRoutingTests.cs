using Aquarium.Tests.Support;
using Aquarium.Engine;
using QXFramework.LuaBridge.LuaView;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class AnimationRoutingTests : LuaWorld
{
    public AnimationRoutingTests()
    {
        Preload("ui.Recorder", LuaClasses.Recorder);
    }

    /// <summary>Idle → Swim on the trigger "go"; both states carry the Lua state behaviour.</summary>
    private static AnimatorController Controller() => new()
    {
        layers =
        [
            new AnimatorControllerLayer
            {
                name = "Base",
                defaultState = "Idle",
                states =
                [
                    new AnimatorState
                    {
                        name = "Idle",
                        behaviours = [typeof(LuaAnimStateBeh).FullName!],
                        transitions = [new AnimatorTransition { destination = "Swim", trigger = "go" }],
                    },
                    new AnimatorState { name = "Swim", behaviours = [typeof(LuaAnimStateBeh).FullName!] },
                ],
            },
        ],
    };

    /// <summary>A child "body" with an animator (and an animation event target) under <paramref name="parent"/>.</summary>
    private static Animator AnimatedChild(GameObject parent)
    {
        var body = new GameObject("body");
        body.SetActive(false);
        body.transform.SetParent(parent.transform, false);
        var animator = body.AddComponent<Animator>();
        animator.controller = Controller();
        body.AddComponent<LuaAnimatorBeh>();
        body.SetActive(true);
        return animator;
    }

    [Fact]
    public void StatesAndAnimationEvents_UnderLuaBehaviour_ReachItsLuaObject()
    {
        var fish = new GameObject("fish");
        fish.SetActive(false);
        fish.AddComponent<LuaBehaviour>().script = new ScriptDataInfo { filePathNew = "ui/Recorder.lua" };
        fish.SetActive(true);
        Animator animator = AnimatedChild(fish);

        Step();
        animator.SetTrigger("go");
        Step();
        animator.GetComponent<LuaAnimatorBeh>()!.onAnimEvent("bite");

        Assert.Equal(
            ["1:new", "1:OnPushAttr:true", "1:Awake", "1:OnEnable", "1:Start", "1:UE_OnStateEnter:body:Idle:0",
             "1:UE_OnStateExit:Idle:0", "1:UE_OnStateEnter:body:Swim:0", "1:UE_OnAnimEvent:bite"],
            Events());
    }

    [Fact]
    public void StatesAndAnimationEvents_WithoutLuaBehaviour_WriteWarnings()
    {
        using var log = new ConsoleLogCapture();
        Animator animator = AnimatedChild(new GameObject("plain"));

        Step();
        animator.GetComponent<LuaAnimatorBeh>()!.onAnimEvent("bite");

        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("LuaAnimStateBeh should be in Animator of a LuaBehaviourBase object ,animator:"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("LuaAnimatorBeh should be in Animator of a LuaBehaviourBase object ,GameObject:body (GameObject)"));
    }
}
