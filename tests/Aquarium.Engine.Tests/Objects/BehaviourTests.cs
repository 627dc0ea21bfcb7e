namespace Aquarium.Engine.Tests.Objects;

public class BehaviourTests
{
    private readonly EngineLoop _loop = new();

    public BehaviourTests()
    {
        HookLog.Clear();
        Time.fixedDeltaTime = 10f; // keep fixed ticks out of these records
    }

    [Fact]
    public void SetActive_OffAndOn_DisablesAndEnablesWithoutWakingOrStartingAgain()
    {
        HookRecorder a = new GameObject("a").AddComponent<HookRecorder>();
        _loop.Step(0.01);
        HookLog.Clear();
        a.gameObject.SetActive(false);
        Assert.False(a.isActiveAndEnabled);
        _loop.Step(0.01);
        a.gameObject.SetActive(true);
        _loop.Step(0.01);
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], HookLog.Take());
    }

    [Fact]
    public void AddComponent_ToInactiveObject_WakesOnlyWhenActivated()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        child.AddComponent<HookRecorder>();
        _loop.Step(0.01);
        Assert.Empty(HookLog.Calls);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], HookLog.Take());
        _loop.Step(0.01);
        Assert.Equal(["child.Start", "child.Update", "child.LateUpdate"], HookLog.Take());
    }

    [Fact]
    public void Enabled_FalseBeforeStart_WakesButDefersStartUntilEnabled()
    {
        var gameObject = new GameObject("a");
        gameObject.SetActive(false);
        HookRecorder a = gameObject.AddComponent<HookRecorder>();
        a.enabled = false;
        gameObject.SetActive(true);
        _loop.Step(0.01);
        Assert.Equal(["a.Awake"], HookLog.Take());

        a.enabled = true;
        Assert.Equal(["a.OnEnable"], HookLog.Take());
        _loop.Step(0.01);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], HookLog.Take());
        a.enabled = false;
        _loop.Step(0.01);
        Assert.Equal(["a.OnDisable"], HookLog.Take());
    }

    [Fact]
    public void SetActive_FromInsideAwake_DeliversEachTransitionOnce()
    {
        var gameObject = new GameObject("a");
        gameObject.SetActive(false);
        HookRecorder first = gameObject.AddComponent<HookRecorder>();
        gameObject.AddComponent<HookRecorder>();
        first.OnHook = (self, hook) =>
        {
            if (hook == "Awake") self.gameObject.SetActive(false);
        };
        gameObject.SetActive(true);
        Assert.Equal(["a.Awake"], HookLog.Take());
        first.OnHook = null;
        gameObject.SetActive(true);
        Assert.Equal(["a.OnEnable", "a.Awake", "a.OnEnable"], HookLog.Take());
    }

    [Fact]
    public void Destroy_ObjectWithChildren_DisablesAndDestroysWholeHierarchy()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<HookRecorder>();
        var child = new GameObject("child");
        child.AddComponent<HookRecorder>();
        child.transform.SetParent(parent.transform);
        HookLog.Clear();
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "parent.OnDestroy", "child.OnDestroy"], HookLog.Take());
        Assert.True(child == null);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Destroy_Object_OnDestroyStillReachesItsTransform()
    {
        var fish = new GameObject("fish");
        fish.AddComponent<TransformReader>();
        fish.transform.position = new System.Numerics.Vector3(1, 2, 3);

        EngineObject.DestroyImmediate(fish);

        Assert.Equal(["alive at <1, 2, 3>"], HookLog.Take());
        Assert.True(fish.transform == null);
    }

    private sealed class TransformReader : Behaviour
    {
        protected internal override void OnDestroy() =>
            HookLog.Calls.Add($"{(EngineObject.IsAlive(transform) ? "alive" : "destroyed")} at {transform.position}");
    }

    [Fact]
    public void Destroy_NeverWokenBehaviour_SkipsOnDestroy()
    {
        var gameObject = new GameObject("a");
        gameObject.SetActive(false);
        gameObject.AddComponent<HookRecorder>();
        EngineObject.DestroyImmediate(gameObject);
        Assert.Empty(HookLog.Calls);
    }

    [Theory]
    [InlineData(typeof(HookRecorder), true, true, true)]
    [InlineData(typeof(UpdateCounter), false, true, false)]
    [InlineData(typeof(DerivedCounter), false, true, true)]
    internal void Overrides_FoundPerType_OnlyForOverriddenHooks(Type type, bool awake, bool update, bool lateUpdate)
    {
        var behaviour = (Behaviour)new GameObject("a").AddComponent(type);
        Assert.Equal(awake, behaviour.Overrides(BehaviourHook.Awake));
        Assert.Equal(update, behaviour.Overrides(BehaviourHook.Update));
        Assert.Equal(lateUpdate, behaviour.Overrides(BehaviourHook.LateUpdate));
        Assert.False(behaviour.Overrides(BehaviourHook.OnGUI));
    }

    private sealed class DerivedCounter : UpdateCounter
    {
        protected internal override void LateUpdate() { }
    }
}
