using System.Collections;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Core.Async;
using QXFramework.Execute;

namespace Aquarium.Tests.Core.Execute;

/// <summary>Executors on a world whose host created the executor on its loop's thread, as the program does.</summary>
public class ExecutorsTests : EngineHost
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public ExecutorsTests()
    {
        Executors.Create(true, true);
    }

    private static MainThreadExecutor Executor => Executors.Executor ?? throw new InvalidOperationException("No executor.");

    private static IEnumerator Recorded(List<string> trace, string name, int frames)
    {
        trace.Add(name + " start");
        for (int i = 0; i < frames; i++)
            yield return null;
        trace.Add(name + " end");
    }

    [Fact]
    public void Create_OnLoopThread_MakesHiddenExecutorOnce()
    {
        MainThreadExecutor first = Executor;
        Executors.Create(false, false);

        Assert.Same(first, Executor);
        Assert.Equal("__MainThreadExecutor", first.gameObject.name);
        Assert.Equal(HideFlags.HideAndDontSave, first.gameObject.hideFlags);
        Assert.True(first.useFixedUpdate);
        Assert.True(Executors.IsMainThread);
    }

    [Fact]
    public void RunOnMainThread_OnMainThread_RunsBeforeReturning()
    {
        var trace = new List<string>();

        Executors.RunOnMainThread(() => trace.Add("ran"), true);
        trace.Add("returned");

        Assert.Equal(new[] { "ran", "returned" }, trace);
    }

    [Fact]
    public void RunOnMainThread_FromWorkerThreads_RunsInQueueOrderAtNextPump()
    {
        var trace = new List<(string Name, int Thread)>();
        void Queue(string name) => Executors.RunOnMainThread(() => trace.Add((name, Environment.CurrentManagedThreadId)), false);

        OnWorker(() =>
        {
            Assert.False(Executors.IsMainThread);
            Queue("a1");
            Queue("a2");
        });
        OnWorker(() => Queue("b1"));
        Assert.Empty(trace);

        Step();

        Assert.Equal(new[] { "a1", "a2", "b1" }, trace.Select(t => t.Name));
        Assert.All(trace, t => Assert.Equal(_mainThread, t.Thread));
    }

    [Fact]
    public void Pump_QueuedActionThrows_LogsWarningAndRunsTheNext()
    {
        using var log = new ConsoleLogCapture();
        var trace = new List<string>();
        OnWorker(() =>
        {
            Executors.RunOnMainThread(() => throw new InvalidOperationException("queued failure"), false);
            Executors.RunOnMainThread(() => trace.Add("next"), false);
        });

        Step();

        Assert.Equal(new[] { "next" }, trace);
        Assert.Single(log.Lines, l => l.Type == LogType.Warning
            && l.Message.Contains("Task execution exception! error:System.InvalidOperationException: queued failure"));
    }

    [Fact]
    public void Execute_NullActionOrRoutine_LogsErrorAndDrops()
    {
        using var log = new ConsoleLogCapture();

        Executor.Execute((Action)null!);
        Executor.Execute((IEnumerator)null!);
        Step();

        var errors = log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.EndsWith("- action is null!", errors[0]);
        Assert.EndsWith("- routine is null!", errors[1]);
    }

    [Fact]
    public void Stop_PendingRoutine_NeverStarts()
    {
        var trace = new List<string>();
        IEnumerator stopped = Recorded(trace, "stopped", 1);
        IEnumerator kept = Recorded(trace, "kept", 1);
        OnWorker(() =>
        {
            Executor.Execute(stopped);
            Executor.Execute(kept);
            Executor.Stop(stopped);
        });

        Step(3);

        Assert.Equal(new[] { "kept start", "kept end" }, trace);
    }

    [Fact]
    public void StopCoroutine_FromWorkerThread_StopsAtNextPump()
    {
        var trace = new List<string>();
        Coroutine handle = Executor.StartCoroutine(Recorded(trace, "long", 100));
        Step(2);

        OnWorker(() => Executors.StopCoroutine(handle));
        Assert.Equal(RoutineState.Running, handle.state);
        Step();

        Assert.True(handle.isDone);
        Step(3);
        Assert.Equal(new[] { "long start" }, trace);
    }

    [Fact]
    public void RunOnCoroutineNoReturn_FromWorkerThread_StartsAtNextPump()
    {
        var trace = new List<string>();
        OnWorker(() => Executors.RunOnCoroutineNoReturn(Recorded(trace, "queued", 1)));
        Assert.Empty(trace);

        Step();
        Assert.Equal(new[] { "queued start" }, trace);
        Step();
        Assert.Equal(new[] { "queued start", "queued end" }, trace);
    }

    [Fact]
    public void RunOnCoroutine_RoutineSetsResult_CompletesOnMainThread()
    {
        static IEnumerator Load(ProgressResult<float, string> result)
        {
            result.UpdateProgress(0.5f);
            yield return null;
            result.SetResult("loaded");
        }

        ProgressResult<float, string> result = Executors.RunOnCoroutine<float, string>(Load);

        Assert.IsType<CoroutineProgressResult<float, string>>(result);
        Assert.Equal(0.5f, result.Progress);
        Assert.False(result.IsDone);
        Step();
        Assert.Equal("loaded", result.Result);
    }

    [Fact]
    public void RunOnCoroutine_RoutineEndsWithoutResult_FailsWithNoValue()
    {
        static IEnumerator Forgetful(ProgressResult<float, int> _)
        {
            yield return null;
        }

        ProgressResult<float, int> result = Executors.RunOnCoroutine<float, int>(Forgetful);
        Step();

        Assert.True(result.IsDone);
        Assert.Equal("No value given the Result", result.Exception!.Message);
    }

    [Fact]
    public void RunOnCoroutine_NestedRoutineThrows_OuterResultFailsWithThatErrorAndLogsIt()
    {
        using var log = new ConsoleLogCapture();
        var failure = new InvalidOperationException("nested failure");
        var trace = new List<string>();
        IEnumerator Nested()
        {
            trace.Add("nested");
            yield return null;
            throw failure;
        }
        IEnumerator Outer(ProgressResult<float, string> result)
        {
            yield return Nested();
            trace.Add("outer resumed");
            result.SetResult("unreachable");
        }

        ProgressResult<float, string> result = Executors.RunOnCoroutine<float, string>(Outer);
        Step(2);

        Assert.Same(failure, result.Exception);
        Assert.Equal(new[] { "nested" }, trace);
        Assert.Single(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("nested failure"));
    }

    [Fact]
    public void RunOnCoroutine_NestedRoutine_OuterResumesOnlyAfterItEnds()
    {
        var trace = new List<string>();
        IEnumerator Outer(ProgressResult<float, int> result)
        {
            yield return Recorded(trace, "nested", 2);
            trace.Add("outer resumed");
            result.SetResult(1);
        }

        ProgressResult<float, int> result = Executors.RunOnCoroutine<float, int>(Outer);
        Step();
        Assert.Equal(new[] { "nested start" }, trace);
        Step(2);

        Assert.Equal(new[] { "nested start", "nested end", "outer resumed" }, trace);
        Assert.Equal(1, result.Result);
    }

    [Fact]
    public void RunOnCoroutine_YieldsHandleOfStartedRoutine_WarnsAndWaitsForIt()
    {
        using var log = new ConsoleLogCapture();
        var trace = new List<string>();
        Coroutine other = Executor.StartCoroutine(Recorded(trace, "other", 2));
        IEnumerator Waiting(ProgressResult<float, int> result)
        {
            yield return other;
            trace.Add("waiter resumed");
            result.SetResult(1);
        }

        ProgressResult<float, int> result = Executors.RunOnCoroutine<float, int>(Waiting);
        Step(3);

        Assert.Equal(1, result.Result);
        Assert.Equal(new[] { "other start", "other end", "waiter resumed" }, trace);
        Assert.Single(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("cannot be intercepted"));
    }

    [Fact]
    public void RunOnCoroutine_CallerMadeResult_FailsWhenRoutineThrows()
    {
        using var log = new ConsoleLogCapture();
        static IEnumerator Broken()
        {
            yield return null;
            throw new IOException("disk");
        }
        var result = new AsyncResult();

        Executors.RunOnCoroutine(Broken(), result);
        Step();

        Assert.IsType<IOException>(result.Exception);
    }

    [Fact]
    public void WaitForResult_WorkerStartsRoutineAndWaits_MainThreadCompletesIt()
    {
        static IEnumerator Slow(ProgressResult<float, string> result)
        {
            yield return null;
            yield return null;
            result.SetResult("from main");
        }
        object? received = null;
        ProgressResult<float, string>? result = null;
        var waiter = new Thread(() =>
        {
            result = Executors.RunOnCoroutine<float, string>(Slow);
            received = result.Synchronized().WaitForResult(0);
        });

        waiter.Start();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref result) != null, TimeSpan.FromSeconds(10)));
        for (int frame = 0; frame < 50 && !result!.IsDone; frame++)
            Step();

        Assert.True(waiter.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal("from main", received);
    }

    [Fact]
    public void Cancel_CoroutineResult_StopsItsRoutine()
    {
        int frames = 0;
        IEnumerator Counting(ProgressResult<float, int> _)
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
        ProgressResult<float, int> result = Executors.RunOnCoroutine<float, int>(Counting);
        Step(2);
        int framesAtCancel = frames;

        Assert.True(result.Cancel());
        Step(3);

        Assert.Equal(framesAtCancel, frames);
        Assert.True(result.IsCancelled);
        Assert.False(result.Cancel());
    }

    [Fact]
    public void Cancel_BeforeQueuedRoutineStarts_RoutineStopsAtItsFirstStep()
    {
        int steps = 0;
        IEnumerator Counting(ProgressResult<float, int> _)
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        ProgressResult<float, int>? result = null;
        OnWorker(() => result = Executors.RunOnCoroutine<float, int>(Counting));

        Assert.True(result!.Cancel());
        Step(3);

        Assert.Equal(0, steps);
        Assert.True(result.IsCancelled);
    }

    [Fact]
    public void WaitForDone_YieldedByRoutine_ResumesOnFrameResultIsDone()
    {
        var awaited = new AsyncResult();
        var trace = new List<string>();
        IEnumerator Waiting()
        {
            yield return awaited.WaitForDone();
            trace.Add("resumed " + awaited.Result);
        }
        Executors.RunOnCoroutineNoReturn(Waiting());

        Step(3);
        Assert.Empty(trace);
        awaited.SetResult("now");
        Step();

        Assert.Equal(new[] { "resumed now" }, trace);
    }

    [Fact]
    public void WaitWhile_OffMainThread_IsRefused()
    {
        NotSupportedException? error = null;
        OnWorker(() => error = Record.Exception(() => Executors.WaitWhile(() => true)) as NotSupportedException);

        Assert.Equal("The function must execute on main thread.", error?.Message);
        Assert.NotNull(Executors.WaitWhile(() => true));
    }

    [Fact]
    public void RunAsyncNoReturn_Action_RunsOnPoolThread()
    {
        using var ran = new ManualResetEventSlim();
        bool onPool = false;

        Executors.RunAsyncNoReturn(() =>
        {
            onPool = Thread.CurrentThread.IsThreadPoolThread;
            ran.Set();
        });

        Assert.True(ran.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(onPool);
    }

    [Fact]
    public void RunAsyncNoReturn_ActionThrows_LogsErrorInsteadOfEndingTheProcess()
    {
        using var log = ConsoleLogCapture.AllThreads();

        Executors.RunAsyncNoReturn(() => throw new InvalidOperationException("background failure"));

        Assert.True(SpinWait.SpinUntil(() => log.Lines.Any(l => l.Type == LogType.Error && l.Message.Contains("background failure")),
            TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Pump_SlowItems_LogsRunningTimeAtDebugLevel()
    {
        using var log = new ConsoleLogCapture();
        OnWorker(() => Executors.RunOnMainThread(() => Thread.Sleep(200), false));

        Step();

        string line = Assert.Single(log.Messages, m => m.Contains("[DEBUG]"));
        Assert.Contains("The running time of tasks  is too long.these tasks take ", line);
        Assert.EndsWith(" milliseconds. Please check it!", line);
    }
}
