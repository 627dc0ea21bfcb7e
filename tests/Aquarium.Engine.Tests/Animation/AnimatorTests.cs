namespace Aquarium.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly EngineLoop _loop = new();

    public AnimatorTests() => StateLog.Events.Clear();

    private sealed class StateLog : StateMachineBehaviour
    {
        public static readonly List<string> Events = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Events.Add($"enter {stateInfo.fullPath} {layerIndex}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Events.Add($"exit {stateInfo.fullPath} {layerIndex}");
    }

    // Layer "body" idles on its own; layer "mouth_layer" goes idle -> eat on "eat_feed", and back after 0.5 s.
    private static AnimatorController FishController()
    {
        string log = typeof(StateLog).FullName!;
        return new AnimatorController
        {
            layers =
            [
                new AnimatorControllerLayer { name = "body", states = [new AnimatorState { name = "swim", length = 1 }] },
                new AnimatorControllerLayer
                {
                    name = "mouth_layer",
                    defaultState = "idle",
                    states =
                    [
                        new AnimatorState { name = "eat", length = 0.5f, behaviours = [log],
                            transitions = [new AnimatorTransition { destination = "idle", hasExitTime = true }] },
                        new AnimatorState { name = "idle", length = 1, behaviours = [log],
                            transitions = [new AnimatorTransition { destination = "eat", trigger = "eat_feed" }] },
                    ],
                },
            ],
        };
    }

    private Animator MakeAnimator()
    {
        var go = new GameObject("fish");
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.controller = FishController();
        go.SetActive(true);
        return animator;
    }

    [Fact]
    public void SetTrigger_ThenStateLength_EntersAndExitsTheStateOnce()
    {
        Animator animator = MakeAnimator();
        _loop.Step(0.1);
        Assert.Equal(["enter mouth_layer.idle 1"], StateLog.Events);

        animator.SetTrigger("eat_feed");
        _loop.Step(0.1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("mouth_layer.eat"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("eat"));
        Assert.False(animator.IsTriggerSet("eat_feed"));

        // The eat state starts playing on the frame after it was entered; the fifth frame reaches its 0.5 s.
        for (int frame = 0; frame < 4; frame++) _loop.Step(0.1);
        Assert.DoesNotContain("exit mouth_layer.eat 1", StateLog.Events);
        _loop.Step(0.1);

        Assert.Equal(["enter mouth_layer.idle 1", "exit mouth_layer.idle 1", "enter mouth_layer.eat 1", "exit mouth_layer.eat 1", "enter mouth_layer.idle 1"],
            StateLog.Events);
        Assert.Equal("body", animator.GetCurrentAnimatorStateInfo(0).fullPath.Split('.')[0]);
    }

    [Fact]
    public void SetTrigger_NoTransitionWaitsForIt_StaysSet()
    {
        Animator animator = MakeAnimator();
        animator.SetTrigger("unused");
        _loop.Step(0.1);

        Assert.True(animator.IsTriggerSet("unused"));
        Assert.Equal(1, animator.GetLayerIndex("mouth_layer"));
    }

    [Theory]
    [InlineData("eat", true)]
    [InlineData("mouth_layer.eat", true)]
    [InlineData("body.eat", false)]
    [InlineData("mouth_layer", false)]
    public void IsName_PlainOrLayerPrefixed_Matches(string name, bool matches)
    {
        var info = new AnimatorStateInfo("mouth_layer", "eat", 1, 0);

        Assert.Equal(matches, info.IsName(name));
    }
}
