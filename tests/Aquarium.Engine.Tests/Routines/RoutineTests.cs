using Aquarium.Tests.Support;
using System.Collections;
using Aquarium.Engine.Tests.Objects;

namespace Aquarium.Engine.Tests.Routines;

public class RoutineTests
{
    private readonly EngineLoop _loop = new();
    private readonly List<string> _log = new();

    private sealed class Host : Behaviour;

    private sealed class TestOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>Steps frames until <paramref name="done"/> or a frame limit, returning the frame it became true on.</summary>
    private int StepUntil(Func<bool> done, double delta = 0.1, int limit = 50)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            _loop.Step(delta);
            if (done()) return frame;
        }
        return -1;
    }

    private IEnumerator Waiting(object? wait, string label)
    {
        _log.Add($"{label} before");
        yield return wait;
        _log.Add($"{label} after@{Time.frameCount}");
    }

    [Fact]
    public void StartCoroutine_RunsToFirstYieldBeforeReturning()
    {
        Coroutine handle = MakeHost().StartCoroutine(Waiting(null, "r"));
        Assert.Equal(["r before"], _log);
        Assert.False(handle.isDone);
        _loop.Step(0.1);
        Assert.Equal(["r before", "r after@1"], _log);
        Assert.Equal(RoutineState.Finished, handle.state);
    }

    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.3f, 3)]
    [InlineData(1.0f, 10)]
    public void WaitForSeconds_ResumesOnTheFrameGameTimeReachesIt(float seconds, int expectedFrame)
    {
        Coroutine handle = Coroutines.Start(Waiting(new WaitForSeconds(seconds), "r"));
        Assert.Equal(expectedFrame, StepUntil(() => handle.isDone));
    }

    [Fact]
    public void WaitForSeconds_IsScaledButRealtimeIsNot()
    {
        Time.timeScale = 0.5f;
        Coroutine scaled = Coroutines.Start(Waiting(new WaitForSeconds(0.5f), "scaled"));
        Coroutine real = Coroutines.Start(Waiting(new WaitForSecondsRealtime(0.5f), "real"));
        Assert.Equal(5, StepUntil(() => real.isDone));
        Assert.False(scaled.isDone);
        Assert.Equal(5, StepUntil(() => scaled.isDone));
    }

    [Fact]
    public void WaitUntilAndWaitWhile_CheckTheirPredicateEachFrame()
    {
        int frames = 0;
        Coroutine until = Coroutines.Start(Waiting(new WaitUntil(() => frames >= 3), "until"));
        Coroutine whilst = Coroutines.Start(Waiting(new WaitWhile(() => frames < 2), "while"));
        for (int i = 0; i < 5; i++)
        {
            frames = Time.frameCount;
            _loop.Step(0.1);
        }
        Assert.Contains("while after@3", _log);
        Assert.Contains("until after@4", _log);
        Assert.True(until.isDone && whilst.isDone);
    }

    [Fact]
    public void WaitForEndOfFrameAndFixedUpdate_ResumeInTheirPhases()
    {
        var host = new GameObject("host").AddComponent<HookRecorder>();
        HookLog.Clear();
        host.OnHook = (self, hook) =>
        {
            if (hook == "Update" && Time.frameCount == 1)
            {
                self.StartCoroutine(Mark(new WaitForEndOfFrame(), "eof"));
                self.StartCoroutine(Mark(new WaitForFixedUpdate(), "fixed"));
            }
        };
        _loop.Step(0.02);
        _loop.Step(0.02);
        Assert.Equal(
            ["host.Start", "host.FixedUpdate", "host.Update", "host.LateUpdate", "eof",
             "host.FixedUpdate", "fixed", "host.Update", "host.LateUpdate"],
            HookLog.Calls);

        static IEnumerator Mark(object wait, string label)
        {
            yield return wait;
            HookLog.Calls.Add(label);
        }
    }

    [Fact]
    public void NestedEnumerator_RunsToItsEndBeforeTheOuterContinues()
    {
        IEnumerator Inner()
        {
            _log.Add("inner 1");
            yield return null;
            _log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            _log.Add("outer 1");
            yield return Inner();
            _log.Add($"outer 2@{Time.frameCount}");
        }
        Coroutines.Start(Outer());
        Assert.Equal(["outer 1", "inner 1"], _log);
        _loop.Step(0.1);
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2@1"], _log);
    }

    [Fact]
    public void YieldedHandle_WaiterResumesWhenTheOtherEnds()
    {
        IEnumerator Child()
        {
            yield return null;
            yield return null;
            _log.Add($"child done@{Time.frameCount}");
        }
        IEnumerator Parent()
        {
            yield return Coroutines.Start(Child());
            _log.Add($"parent resumed@{Time.frameCount}");
        }
        Coroutines.Start(Parent());
        StepUntil(() => _log.Count == 2);
        Assert.Equal(["child done@2", "parent resumed@2"], _log);
    }

    [Fact]
    public void YieldedAsyncOperation_ResumesAfterItCompletes()
    {
        var operation = new TestOperation();
        Coroutine handle = Coroutines.Start(Waiting(operation, "op"));
        _loop.Step(0.1);
        _loop.Step(0.1);
        Assert.False(handle.isDone);
        operation.Finish();
        _loop.Step(0.1);
        Assert.Equal(["op before", "op after@3"], _log);
    }

    [Fact]
    public void StopCoroutine_FromInsideItself_DoesNotResume()
    {
        Host host = MakeHost();
        Coroutine? self = null;
        IEnumerator Routine()
        {
            yield return null;
            _log.Add("stopping");
            host.StopCoroutine(self);
            yield return null;
            _log.Add("never");
        }
        self = host.StartCoroutine(Routine());
        StepUntil(() => false, limit: 4);
        Assert.Equal(["stopping"], _log);
        Assert.Equal(RoutineState.Stopped, self.state);
    }

    [Fact]
    public void Routines_StopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        Host a = MakeHost(), b = MakeHost();
        Coroutine first = a.StartCoroutine(Waiting(null, "a"));
        Coroutine second = b.StartCoroutine(Waiting(null, "b"));
        a.gameObject.SetActive(false);
        EngineObject.DestroyImmediate(b.gameObject);
        _loop.Step(0.1);
        Assert.Equal(RoutineState.Stopped, first.state);
        Assert.Equal(RoutineState.Stopped, second.state);
        Assert.Equal(["a before", "b before"], _log);
    }

    [Fact]
    public void StartCoroutine_OnInactiveObject_LogsAndDoesNotRun()
    {
        using var capture = new ConsoleLogCapture();
        Host host = MakeHost();
        host.gameObject.SetActive(false);
        Coroutine handle = host.StartCoroutine(Waiting(null, "r"));
        Assert.True(handle.isDone);
        Assert.Empty(_log);
        Assert.Contains(capture.Lines, line => line.Type == LogType.Error);
    }

    [Fact]
    public void Exception_InNestedRoutine_IsLoggedAndEndsOnlyThatRoutine()
    {
        using var capture = new ConsoleLogCapture();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        IEnumerator Outer()
        {
            yield return Failing();
            _log.Add("outer after");
        }
        Coroutine broken = Coroutines.Start(Outer());
        Coroutine healthy = Coroutines.Start(Waiting(new WaitForSeconds(0.2f), "healthy"));
        StepUntil(() => healthy.isDone);
        Assert.Equal(RoutineState.Faulted, broken.state);
        Assert.DoesNotContain("outer after", _log);
        Assert.Contains("healthy after@2", _log);
        Assert.Single(capture.Lines, line => line.Type == LogType.Exception && line.Message.Contains("routine broke"));
    }

    [Fact]
    public void StartedDuringRoutinePhase_FirstResumesNextFrame()
    {
        IEnumerator Spawner()
        {
            yield return null;
            Coroutines.Start(Waiting(null, "spawned"));
        }
        Coroutines.Start(Spawner());
        _loop.Step(0.1);
        Assert.Equal(["spawned before"], _log);
        _loop.Step(0.1);
        Assert.Equal(["spawned before", "spawned after@2"], _log);
    }

    [Fact]
    public void AsyncOperationCompleted_RunsOnceAndAtOnceWhenAddedLate()
    {
        var operation = new TestOperation();
        int calls = 0;
        operation.completed += _ => calls++;
        operation.Finish();
        operation.Finish();
        Assert.Equal(1, calls);
        operation.completed += _ => calls += 10;
        Assert.Equal(11, calls);
        Assert.Equal(1f, operation.progress);
    }
}
