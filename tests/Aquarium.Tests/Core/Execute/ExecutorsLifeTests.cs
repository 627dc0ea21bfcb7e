using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Execute;

namespace Aquarium.Tests.Core.Execute;

/// <summary>Executors before creation, after the application quit, and with either tick pumping.</summary>
public class ExecutorsLifeTests : EngineHost
{
    private static IEnumerator Never(ProgressResult<float, int> _)
    {
        yield break;
    }

    [Fact]
    public void Create_OffLoopThread_ThrowsAndCreatesNothing()
    {
        Exception? error = null;
        OnWorker(() => error = Record.Exception(() => Executors.Create(true, true)));

        Assert.Equal("Executors can only be initialized  on the main thread!", error?.Message);
        Assert.Null(Executors.Executor);
    }

    [Fact]
    public void RunOnCoroutine_BeforeCreate_FailsNamingExecutor()
    {
        ProgressResult<float, int> result = Executors.RunOnCoroutine<float, int>(Never);
        var callerMade = new AsyncResult();
        Executors.RunOnCoroutine(Never(null!), callerMade);

        Assert.Equal("executor", Assert.IsType<ArgumentNullException>(result.Exception).ParamName);
        Assert.IsType<ArgumentNullException>(callerMade.Exception);
    }

    [Fact]
    public void RunOnMainThread_FromWorkerBeforeCreate_LogsErrorAndDrops()
    {
        using var log = Aquarium.Tests.Support.ConsoleLogCapture.AllThreads();
        bool ran = false;

        OnWorker(() => Executors.RunOnMainThread(() => ran = true, false));
        Step();

        Assert.False(ran);
        // Contains, not Single: a finalizer of an earlier test may report the same missing executor meanwhile.
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("No main-thread executor exists"));
    }

    [Fact]
    public void ApplicationQuit_AfterCreate_DisposesExecutors()
    {
        Executors.Create(true, true);
        MainThreadExecutor executor = Executors.Executor!;
        Step();
        int ran = 0;

        Application.Quit();
        Step();
        Executors.RunOnMainThread(() => ran++, false);
        Executors.RunOnCoroutineNoReturn(Counting(() => ran++));
        ProgressResult<float, int> result = Executors.RunOnCoroutine<float, int>(Never);

        Assert.Equal(0, ran);
        Assert.Equal("Executors", Assert.IsType<ObjectDisposedException>(result.Exception).ObjectName);
        Assert.False(EngineObject.IsAlive(executor.gameObject));
    }

    private static IEnumerator Counting(Action step)
    {
        step();
        yield break;
    }

    [Theory]
    [InlineData(true, 0.02, true)]
    [InlineData(true, 0.005, false)]
    [InlineData(false, 0.005, true)]
    public void Pump_UseFixedUpdate_RunsOnItsTickOnly(bool useFixedUpdate, double frameSeconds, bool expectRun)
    {
        Executors.Create(true, useFixedUpdate);
        Loop.Step(frameSeconds);
        bool ran = false;
        OnWorker(() => Executors.RunOnMainThread(() => ran = true, false));

        Loop.Step(frameSeconds);

        Assert.Equal(expectRun, ran);
    }
}
