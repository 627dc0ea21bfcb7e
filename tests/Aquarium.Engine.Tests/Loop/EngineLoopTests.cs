using Aquarium.Tests.Support;
using Aquarium.Engine.Tests.Objects;

namespace Aquarium.Engine.Tests.Loop;

public class EngineLoopTests
{
    private readonly EngineLoop _loop = new();

    public EngineLoopTests() => HookLog.Clear();

    private static HookRecorder MakeRecorded(string name) => new GameObject(name).AddComponent<HookRecorder>();

    [Fact]
    public void Step_NewActiveObject_WakesAtOnceThenStartsBeforeItsFirstTicks()
    {
        MakeRecorded("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], HookLog.Take());

        _loop.Step(0.05);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], HookLog.Take());

        // 0.01 s carried over plus 0.05 s make three more fixed ticks.
        _loop.Step(0.05);
        Assert.Equal(["a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], HookLog.Take());
    }

    [Theory]
    [InlineData(0.05, 4, 10)]
    [InlineData(0.02, 5, 5)]
    [InlineData(0.016, 10, 8)]
    [InlineData(0.1, 10, 50)]
    [InlineData(0.005, 12, 3)]
    public void Step_FixedDelta_RunsAccumulatedFixedTicks(double delta, int frames, int expectedTicks)
    {
        MakeRecorded("a");
        int ticks = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            _loop.Step(delta);
            ticks += HookLog.Take().Count(call => call == "a.FixedUpdate");
            // Ticks never run ahead of game time and never lag it by a whole step.
            double gameTime = frame * delta;
            Assert.InRange(ticks * 0.02, gameTime - 0.02 - 1e-9, gameTime + 1e-9);
        }
        Assert.Equal(expectedTicks, ticks);
    }

    [Fact]
    public void Step_LongFrame_IsCappedByMaximumDeltaTime()
    {
        MakeRecorded("a");
        Time.maximumDeltaTime = 0.1f;
        _loop.Step(1.0);
        Assert.Equal(5, HookLog.Take().Count(call => call == "a.FixedUpdate"));
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(1.0f, Time.unscaledDeltaTime, 5);
    }

    [Theory]
    // fixed step 0.25 s: (frames of real time, tick cap, ticks run per frame, fixed time at the end)
    [InlineData(new[] { 1.0 }, 2, new[] { 2 }, 0.5)]
    [InlineData(new[] { 1.0, 0.25 }, 2, new[] { 2, 1 }, 0.75)]
    [InlineData(new[] { 0.1, 1.0, 0.15 }, 2, new[] { 0, 2, 1 }, 0.75)]
    [InlineData(new[] { 0.1, 1.0, 0.1 }, 2, new[] { 0, 2, 0 }, 0.5)]
    [InlineData(new[] { 0.75, 0.75 }, 3, new[] { 3, 3 }, 1.5)]
    [InlineData(new[] { 2.0, 2.0, 2.0 }, 1, new[] { 1, 1, 1 }, 0.75)]
    public void Step_FrameOwingMoreTicksThanTheCap_RunsTheCapAndDropsTheRest(
        double[] frames, int cap, int[] expectedTicks, double expectedFixedTime)
    {
        MakeRecorded("a");
        Time.fixedDeltaTime = 0.25f;
        Time.maximumDeltaTime = 10f;
        Time.maximumFixedTicksPerFrame = cap;
        HookLog.Take();
        var ticks = new List<int>();
        foreach (double frame in frames)
        {
            _loop.Step(frame);
            ticks.Add(HookLog.Take().Count(call => call == "a.FixedUpdate"));
        }
        Assert.Equal(expectedTicks, ticks);
        Assert.Equal(expectedFixedTime, Time.fixedTime, 6);
        // The frames' own game time keeps up with real time.
        Assert.Equal(frames.Sum(), Time.timeAsDouble, 6);
    }

    [Fact]
    public void Step_SlowFramesInARow_DropTimeEveryFrameAndLogItOnce()
    {
        using var capture = new ConsoleLogCapture();
        MakeRecorded("a");
        HookLog.Take();
        for (int frame = 0; frame < 4; frame++)
        {
            _loop.Step(0.5);
            Assert.Equal(Time.DefaultMaximumFixedTicksPerFrame, HookLog.Take().Count(call => call == "a.FixedUpdate"));
        }
        (string message, _, LogType type) = Assert.Single(capture.Lines);
        Assert.Equal(LogType.Warning, type);
        // A frame covers at most a third of a second: 16 ticks owed, 11 dropped.
        Assert.StartsWith("A frame owed 16 fixed ticks; ran 5 and dropped 0.220 s of fixed-tick time", message);
        Assert.Equal(4 * 5 * 0.02f, Time.fixedTime, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void MaximumFixedTicksPerFrame_BelowOne_Throws(int value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.maximumFixedTicksPerFrame = value);
        Assert.Equal(Time.DefaultMaximumFixedTicksPerFrame, Time.maximumFixedTicksPerFrame);
    }

    [Fact]
    public void Step_TimeValues_FollowDeltaAndScale()
    {
        float fixedDelta = -1, fixedTime = -1;
        HookRecorder recorder = MakeRecorded("a");
        recorder.OnHook = (_, hook) =>
        {
            if (hook == "FixedUpdate") (fixedDelta, fixedTime) = (Time.deltaTime, Time.time);
        };
        _loop.Step(0.05);
        _loop.Step(0.05);
        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.02f, fixedDelta, 6);
        Assert.Equal(0.1f, fixedTime, 5);

        Time.timeScale = 0.5f;
        _loop.Step(0.04);
        Assert.Equal(0.02f, Time.deltaTime, 6);
        Assert.Equal(0.04f, Time.unscaledDeltaTime, 6);
        Assert.Equal(0.12f, Time.time, 5);
        Assert.Equal(0.14f, Time.unscaledTime, 5);
        Assert.Equal(0.14f, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void Step_WithInjectedClock_ReadsRealTimeFromIt()
    {
        var clock = new ManualClock { NowSeconds = 100 };
        var loop = new EngineLoop(clock);
        clock.Advance(0.25);
        loop.StepFromClock();
        Assert.Equal(0.25f, Time.unscaledDeltaTime, 6);
        Assert.Equal(0.25f, Time.realtimeSinceStartup, 6);
    }

    [Fact]
    public void Step_ObjectMadeDuringUpdate_StartsNextFrame()
    {
        HookRecorder spawner = MakeRecorded("spawner");
        spawner.OnHook = (self, hook) =>
        {
            if (hook == "Update" && Time.frameCount == 1) MakeRecorded("late");
        };
        HookLog.Clear();
        _loop.Step(0.02);
        Assert.Equal(["spawner.Start", "spawner.FixedUpdate", "spawner.Update", "late.Awake", "late.OnEnable", "spawner.LateUpdate"], HookLog.Take());
        _loop.Step(0.02);
        Assert.Equal(["late.Start", "spawner.FixedUpdate", "late.FixedUpdate", "spawner.Update", "late.Update", "spawner.LateUpdate", "late.LateUpdate"], HookLog.Take());
    }

    [Fact]
    public void Destroy_DuringFrame_TakesEffectAtItsEnd()
    {
        Time.fixedDeltaTime = 10f;
        HookRecorder a = MakeRecorded("a");
        HookRecorder b = MakeRecorded("b");
        a.OnHook = (_, hook) =>
        {
            if (hook == "Update" && Time.frameCount == 2) EngineObject.Destroy(b.gameObject);
        };
        _loop.Step(0.01);
        HookLog.Clear();
        _loop.Step(0.01);
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy"], HookLog.Take());
        GameObject destroyed = b.gameObject;
        Assert.True(b == null);
        Assert.False(EngineObject.IsAlive(destroyed));
        _loop.Step(0.01);
        Assert.Equal(["a.Update", "a.LateUpdate"], HookLog.Take());
    }

    [Fact]
    public void Destroy_WithDelay_WaitsForGameTime()
    {
        HookRecorder a = MakeRecorded("a");
        EngineObject.Destroy(a.gameObject, 0.1f);
        for (int frame = 1; frame <= 4; frame++)
        {
            _loop.Step(0.025);
            Assert.Equal(frame < 4, EngineObject.IsAlive(a));
        }
    }

    [Fact]
    public void Destroy_Twice_DeliversOnDestroyOnce()
    {
        HookRecorder a = MakeRecorded("a");
        EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(a);
        _loop.Step(0.01);
        Assert.Single(HookLog.Calls, "a.OnDestroy");
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Single(HookLog.Calls, "a.OnDestroy");
    }

    [Fact]
    public void Destroy_RequestedFromOnDestroy_HappensInTheSameFrame()
    {
        HookRecorder first = MakeRecorded("first");
        HookRecorder second = MakeRecorded("second");
        first.OnHook = (_, hook) =>
        {
            if (hook == "OnDestroy") EngineObject.Destroy(second.gameObject);
        };
        EngineObject.Destroy(first.gameObject);
        _loop.Step(0.01);
        Assert.False(EngineObject.IsAlive(first) || EngineObject.IsAlive(second));
        Assert.Equal(["first.OnDestroy", "second.OnDisable", "second.OnDestroy"], HookLog.Take().TakeLast(3));
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyIt()
    {
        HookRecorder a = MakeRecorded("a");
        GameObject owner = a.gameObject;
        EngineObject.Destroy(a);
        _loop.Step(0.01);
        Assert.Null(owner.GetComponent<HookRecorder>());
        Assert.True(EngineObject.IsAlive(owner));
        Assert.Contains("a.OnDestroy", HookLog.Calls);
    }

    [Fact]
    public void Step_HookThrows_IsLoggedAndOthersStillRun()
    {
        using var capture = new ConsoleLogCapture();
        HookRecorder a = MakeRecorded("a");
        MakeRecorded("b");
        a.OnHook = (_, hook) =>
        {
            if (hook == "Update") throw new InvalidOperationException("broken update");
        };
        _loop.Step(0.01);
        Assert.Contains("b.Update", HookLog.Calls);
        Assert.Contains("b.LateUpdate", HookLog.Calls);
        Assert.Contains(capture.Lines, line => line.Type == LogType.Exception && line.Message.Contains("broken update"));
    }

    [Fact]
    public void Step_Backend_BeginsBeforeStartAndRendersAfterLateUpdate()
    {
        var backend = new RecordingBackend();
        _loop.Backend = backend;
        MakeRecorded("a");
        HookLog.Clear();
        _loop.Step(0.01);
        Assert.Equal(["backend.Begin", "a.Start", "a.Update", "a.LateUpdate", "backend.Render"], HookLog.Take());
    }

    [Fact]
    public void Step_FromInsideAHook_Throws()
    {
        Exception? caught = null;
        MakeRecorded("a").OnHook = (_, hook) =>
        {
            if (hook == "Update") caught = Record.Exception(() => _loop.Step(0.01));
        };
        _loop.Step(0.01);
        Assert.IsType<InvalidOperationException>(caught);
    }

    [Fact]
    public void Step_FromAnotherThread_Throws()
    {
        Exception? caught = null;
        var thread = new Thread(() => caught = Record.Exception(() => _loop.Step(0.01)));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.True(EngineLoop.IsMainThread);
    }

    [Fact]
    public void NewLoop_ResetsTheWorld()
    {
        MakeRecorded("old");
        _loop.Step(0.5);
        var fresh = new EngineLoop();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        HookLog.Clear();
        fresh.Step(0.02);
        Assert.Empty(HookLog.Calls);
        Assert.Throws<InvalidOperationException>(() => _loop.Step(0.01));
    }

    [Fact]
    public void Quit_DuringFrame_DeliversOnApplicationQuitOnceAtItsEnd()
    {
        int quittingEvents = 0;
        Application.quitting += () => quittingEvents++;
        MakeRecorded("a").OnHook = (_, hook) =>
        {
            if (hook == "Update") Application.Quit();
        };
        _loop.Step(0.01);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnApplicationQuit"], HookLog.Take());
        Assert.True(_loop.IsQuitRequested);
        Assert.False(Application.isPlaying);
        Assert.Equal(1, quittingEvents);
        Application.Quit();
        Assert.Empty(HookLog.Calls);
    }

    [Fact]
    public void SendApplicationFocusAndPause_ReachWokenBehavioursOfActiveObjects()
    {
        MakeRecorded("a");
        HookRecorder hidden = MakeRecorded("hidden");
        hidden.gameObject.SetActive(false);
        HookLog.Clear();
        _loop.SendApplicationFocus(false);
        _loop.SendApplicationPause(true);
        Assert.Equal(["a.OnApplicationFocus(False)", "a.OnApplicationPause(True)"], HookLog.Take());
    }

    private sealed class RecordingBackend : IFrameBackend
    {
        public void BeginFrame() => HookLog.Calls.Add("backend.Begin");

        public void RenderFrame() => HookLog.Calls.Add("backend.Render");
    }
}
