using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Core.Async;

namespace Aquarium.Tests.Core.Async;

public class AsyncResultTests
{
    public static TheoryData<string> SecondCompletions => new() { "result", "exception", "cancel" };

    private static void Complete(AsyncResult result, string how)
    {
        switch (how)
        {
            case "result": result.SetResult("second"); break;
            case "exception": result.SetException(new InvalidOperationException("second")); break;
            default: result.SetCancelled(); break;
        }
    }

    [Theory]
    [MemberData(nameof(SecondCompletions))]
    public void SetResult_CompletedAgain_FirstCompletionWinsAndCallbacksRunOnce(string secondCompletion)
    {
        var result = new AsyncResult(true);
        int calls = 0;
        result.AddCallback(_ => calls++);

        result.SetResult("first");
        Complete(result, secondCompletion);

        Assert.Equal("first", result.Result);
        Assert.Null(result.Exception);
        Assert.False(result.IsCancelled);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(null, "unknown error!")]
    [InlineData("", "unknown error!")]
    [InlineData("disk full", "disk full")]
    public void SetException_Message_StoresGenericFailure(string? error, string expectedMessage)
    {
        var result = new AsyncResult();

        result.SetException(error);

        Assert.True(result.IsDone);
        Assert.Equal(typeof(Exception), result.Exception!.GetType());
        Assert.Equal(expectedMessage, result.Exception.Message);
    }

    [Fact]
    public void SetException_Failure_KeepsTheSameObject()
    {
        var result = new AsyncResult();
        var failure = new IOException("gone");

        result.SetException(failure);

        Assert.Same(failure, result.Exception);
        Assert.Null(result.Result);
    }

    [Fact]
    public void Cancel_PendingCancelable_CompletesCancelledOnce()
    {
        var result = new AsyncResult(true);
        AsyncResult? seen = null;
        result.AddCallback(r => seen = r);

        Assert.True(result.Cancel());

        Assert.True(result.IsDone);
        Assert.True(result.IsCancelled);
        Assert.IsType<OperationCanceledException>(result.Exception);
        Assert.Same(result, seen);
        Assert.False(result.Cancel());
    }

    [Fact]
    public void Cancel_DoneCancelable_ReturnsFalseAndKeepsValue()
    {
        var result = new AsyncResult(true);
        result.SetResult(7);

        Assert.False(result.Cancel());
        Assert.False(result.IsCancelled);
        Assert.Equal(7, result.Result);
    }

    [Fact]
    public void Cancel_NotCancelable_ThrowsAndSetCancelledDoesNothing()
    {
        var result = new AsyncResult();

        Assert.Throws<NotSupportedException>(() => result.Cancel());
        result.SetCancelled();

        Assert.False(result.IsDone);
        Assert.False(result.IsCancelled);
        Assert.False(result.IsCanCancelled);
    }

    [Fact]
    public void AddCallback_DoneResult_RunsBeforeReturning()
    {
        var result = new AsyncResult();
        result.SetResult(1);
        var calls = new List<string>();

        result.AddCallback(_ => calls.Add("callback"));
        calls.Add("returned");

        Assert.Equal(new[] { "callback", "returned" }, calls);
    }

    [Fact]
    public void AddCallback_NullCallback_IsIgnored()
    {
        var result = new AsyncResult();
        result.AddCallback(null);
        result.SetResult(1);
        result.AddCallback(null);
        Assert.True(result.IsDone);
    }

    [Fact]
    public void OnInvokeCallback_CallbackThrows_LogsWarningAndRunsTheRest()
    {
        using var log = new ConsoleLogCapture();
        var result = new AsyncResult();
        var order = new List<int>();
        result.AddCallback(_ => order.Add(1));
        result.AddCallback(_ => throw new InvalidOperationException("boom"));
        result.AddCallback(_ => order.Add(3));

        result.SetResult("x");

        Assert.Equal(new[] { 1, 3 }, order);
        string line = Assert.Single(Warnings(log, "callback exception.Error:"));
        Assert.Contains("Class[QXFramework.Core.Async.AsyncResult] callback exception.Error:System.InvalidOperationException: boom", line);
    }

    [Fact]
    public void AddCallback_DoneResultCallbackThrows_LogsWarningAndReturns()
    {
        using var log = new ConsoleLogCapture();
        var result = new AsyncResult();
        result.SetResult("x");

        result.AddCallback(_ => throw new InvalidOperationException("late boom"));

        Assert.Single(Warnings(log, "callback exception.Error:System.InvalidOperationException: late boom"));
    }

    [Fact]
    public void OnInvokeCallback_CallbackReentersResult_SeesDoneStateAndRunsNestedCallbackAtOnce()
    {
        var result = new AsyncResult();
        var order = new List<string>();
        result.AddCallback(r =>
        {
            order.Add($"outer done={r.IsDone} value={r.Result}");
            r.AddCallback(_ => order.Add("nested"));
            order.Add("outer end");
        });
        result.AddCallback(_ => order.Add("second"));

        result.SetResult(5);

        Assert.Equal(new[] { "outer done=True value=5", "nested", "outer end", "second" }, order);
    }

    [Fact]
    public void SetResult_FromWorkerThread_RunsCallbacksOnThatThread()
    {
        var result = new AsyncResult();
        int callbackThread = -1;
        result.AddCallback(_ => callbackThread = Environment.CurrentManagedThreadId);
        int workerThread = 0;

        var worker = new Thread(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            result.SetResult(1);
        });
        worker.Start();
        worker.Join();

        Assert.Equal(workerThread, callbackThread);
    }

    private static List<string> Warnings(ConsoleLogCapture log, string text) =>
        log.Lines.Where(l => l.Type == LogType.Warning && l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToList();
}
