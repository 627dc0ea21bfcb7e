using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Core.Async;

namespace Aquarium.Tests.Core.Async;

public class ProgressResultTests
{
    [Fact]
    public void AddCallback_TypedResult_ReceivesTypedResultWithValue()
    {
        var result = new ProgressResult<float, string>();
        ProgressResult<float, string>? seen = null;
        result.AddCallback(r => seen = r);

        result.SetResult("loaded");

        Assert.Same(result, seen);
        Assert.Equal("loaded", seen!.Result);
    }

    [Fact]
    public void Result_NoValueStored_IsDefaultOfType()
    {
        var pending = new ProgressResult<float, bool>();
        var failed = new ProgressResult<float, int>();
        failed.SetException("no");

        Assert.False(pending.Result);
        Assert.Equal(0, failed.Result);
    }

    [Fact]
    public void Constructor_Failure_IsDoneWithFailureAndProgress()
    {
        var failure = new InvalidOperationException("broken");

        var result = new ProgressResult<float, string>(failure, 0.5f);

        Assert.True(result.IsDone);
        Assert.Same(failure, result.Exception);
        Assert.Equal(0.5f, result.Progress);
        Assert.Throws<NotSupportedException>(() => result.Cancel());
    }

    [Fact]
    public void Constructor_Value_IsDoneWithValueAndProgress()
    {
        var result = new ProgressResult<float, string>("ready", 1f);

        Assert.True(result.IsDone);
        Assert.Equal("ready", result.Result);
        Assert.Equal(1f, result.Progress);
        Assert.Null(result.Exception);
    }

    [Fact]
    public void UpdateProgress_TwoParameterResult_CallbacksStopAtCompletion()
    {
        var result = new ProgressResult<float, string>();
        var seen = new List<float>();
        result.AddProgressCallback(seen.Add);

        result.UpdateProgress(0.25f);
        result.UpdateProgress(0.5f);
        result.SetResult("done");
        result.UpdateProgress(1f);

        Assert.Equal(new[] { 0.25f, 0.5f }, seen);
        Assert.Equal(1f, result.Progress);
    }

    [Fact]
    public void UpdateProgress_OneParameterResult_CallbacksGoOnAfterCompletion()
    {
        var result = new ProgressResult<float>();
        var seen = new List<float>();
        result.AddProgressCallback(seen.Add);

        result.UpdateProgress(0.5f);
        result.SetResult("done");
        result.UpdateProgress(1f);

        Assert.Equal(new[] { 0.5f, 1f }, seen);
    }

    [Fact]
    public void AddProgressCallback_DoneResult_CalledOnceWithLastProgress()
    {
        var result = new ProgressResult<float, string>();
        result.UpdateProgress(0.75f);
        result.SetResult("done");
        var seen = new List<float>();

        result.AddProgressCallback(seen.Add);

        Assert.Equal(new[] { 0.75f }, seen);
    }

    [Fact]
    public void OnProgressCallback_CallbackThrows_LogsWarningAndCallsTheRest()
    {
        using var log = new ConsoleLogCapture();
        var result = new ProgressResult<float, string>();
        var seen = new List<float>();
        result.AddProgressCallback(_ => throw new InvalidOperationException("bad progress"));
        result.AddProgressCallback(seen.Add);

        result.UpdateProgress(0.5f);

        Assert.Equal(new[] { 0.5f }, seen);
        string line = Assert.Single(Warnings(log, "progress callback exception.Error:"));
        Assert.Contains("Class[QXFramework.Core.Async.ProgressResult`2[System.Single,System.String]] progress callback exception.Error:System.InvalidOperationException: bad progress", line);
    }

    [Fact]
    public void AddCallback_EveryLevel_EachRunsOnceInRegistrationOrder()
    {
        var result = new ProgressResult<float, string>();
        var order = new List<string>();
        result.AddCallback((ProgressResult<float, string> r) => order.Add("typed " + r.Result));
        result.AddCallback((ProgressResult<float> _) => order.Add("progress level"));
        result.AddCallback((AsyncResult r) => order.Add("untyped " + r.Result));

        result.SetResult("v");
        result.SetResult("again");

        Assert.Equal(new[] { "typed v", "progress level", "untyped v" }, order);
    }

    [Fact]
    public void Cancel_PendingCancelable_TypedCallbackSeesCancellation()
    {
        var result = new ProgressResult<float, string>(true);
        bool? cancelledInCallback = null;
        result.AddCallback(r => cancelledInCallback = r.IsCancelled);

        Assert.True(result.Cancel());

        Assert.True(cancelledInCallback);
        Assert.Null(result.Result);
    }

    [Fact]
    public void LoadSceneProgressResult_New_AllowsActivationAndIsNotCancelable()
    {
        var result = new LoadSceneProgressResult<float, string>();

        Assert.True(result.AllowSceneActivation);
        result.AllowSceneActivation = false;
        Assert.False(result.AllowSceneActivation);
        Assert.Throws<NotSupportedException>(() => result.Cancel());
    }

    private static List<string> Warnings(ConsoleLogCapture log, string text) =>
        log.Lines.Where(l => l.Type == LogType.Warning && l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToList();
}
