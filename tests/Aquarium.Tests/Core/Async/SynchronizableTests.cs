using QXFramework.Core.Async;

namespace Aquarium.Tests.Core.Async;

/// <summary>A worker thread blocks on the result while the test's thread, playing the main thread, completes it.</summary>
public class SynchronizableTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Runs <paramref name="wait"/> on a new thread and returns once that thread is blocked.</summary>
    private static Thread StartBlockedWaiter(Action wait)
    {
        var thread = new Thread(() => wait()) { IsBackground = true };
        thread.Start();
        Assert.True(SpinWait.SpinUntil(() => (thread.ThreadState & ThreadState.WaitSleepJoin) != 0, Patience),
            "The waiter never blocked.");
        return thread;
    }

    [Fact]
    public void Synchronized_CalledTwice_ReturnsSameObject()
    {
        var result = new AsyncResult();
        Assert.Same(result.Synchronized(), result.Synchronized());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(60_000)]
    public void WaitForResult_MainThreadCompletes_WorkerGetsValue(int millisecondsTimeout)
    {
        var result = new ProgressResult<float, string>();
        object? received = null;

        Thread waiter = StartBlockedWaiter(() => received = result.Synchronized().WaitForResult(millisecondsTimeout));
        result.SetResult("value");

        Assert.True(waiter.Join(Patience));
        Assert.Equal("value", received);
    }

    [Fact]
    public void WaitForResult_TimeSpanMainThreadCompletes_WorkerGetsValue()
    {
        var result = new AsyncResult();
        object? received = null;

        Thread waiter = StartBlockedWaiter(() => received = result.Synchronized().WaitForResult(TimeSpan.FromMinutes(1)));
        result.SetResult(42);

        Assert.True(waiter.Join(Patience));
        Assert.Equal(42, received);
    }

    [Fact]
    public void WaitForResult_MainThreadFails_WorkerGetsSameFailureObject()
    {
        var result = new AsyncResult();
        var failure = new IOException("lost");
        Exception? caught = null;

        Thread waiter = StartBlockedWaiter(() =>
        {
            try
            {
                result.Synchronized().WaitForResult(0);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        result.SetException(failure);

        Assert.True(waiter.Join(Patience));
        Assert.Same(failure, caught);
    }

    [Fact]
    public void WaitForResult_PendingPastTimeout_ThrowsTimeout()
    {
        var result = new AsyncResult();
        Synchronizable sync = result.Synchronized();

        Assert.Throws<TimeoutException>(() => sync.WaitForResult(20));
        Assert.Throws<TimeoutException>(() => sync.WaitForResult(TimeSpan.FromMilliseconds(20)));
    }

    [Fact]
    public void WaitForResult_AlreadyDone_ReturnsWithoutWaiting()
    {
        var result = new AsyncResult(true);
        result.Cancel();

        Assert.Throws<OperationCanceledException>(() => result.Synchronized().WaitForResult(1));
        Assert.True(result.Synchronized().WaitForDone());
    }

    [Fact]
    public void WaitForDone_MainThreadCompletes_WorkerSeesDone()
    {
        var result = new AsyncResult();
        bool? done = null;

        Thread waiter = StartBlockedWaiter(() => done = result.Synchronized().WaitForDone());
        result.SetResult(null);

        Assert.True(waiter.Join(Patience));
        Assert.True(done);
    }
}
