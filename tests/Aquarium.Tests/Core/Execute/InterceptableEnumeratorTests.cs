/*
 * Steps InterceptableEnumerator by hand with MoveNext, with no engine loop involved. The small
 * iterators below feed it, and the trace list that Inner and Outer share with a test shows which
 * parts of their bodies ran, while RunToEnd collects what the wrapper yielded. Condition, catch
 * and finally blocks are registered before the first MoveNext, and their effects are then read
 * from an events list or a counter. Failures that end up in the log are read through
 * ConsoleLogCapture.
 */
using System.Collections;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Execute;

namespace Aquarium.Tests.Core.Execute;

public class InterceptableEnumeratorTests
{
    private static IEnumerator Inner(List<string> trace)
    {
        trace.Add("inner 1");
        yield return "i1";
        trace.Add("inner 2");
        yield return "i2";
        trace.Add("inner end");
    }

    /// <summary>
    /// The nested routine comes as a factory, so it is created only when the outer one reaches that
    /// yield.
    /// </summary>
    private static IEnumerator Outer(List<string> trace, Func<IEnumerator> nested)
    {
        trace.Add("outer start");
        yield return "o1";
        yield return nested();
        trace.Add("outer resumed");
        yield return "o2";
    }

    /// <summary>
    /// Yields once before throwing, so the error comes out of the second MoveNext and not the
    /// first.
    /// </summary>
    private static IEnumerator Failing(string message)
    {
        yield return "before";
        throw new InvalidOperationException(message);
    }

    /// <summary>Advances the routine until it ends and lists what it yielded.</summary>
    private static List<object?> RunToEnd(IEnumerator routine)
    {
        var yielded = new List<object?>();
        while (routine.MoveNext())
            yielded.Add(routine.Current);
        return yielded;
    }

    [Fact]
    public void MoveNext_NestedRoutine_RunsInSameStepAndOuterResumesAfterItEnds()
    {
        var trace = new List<string>();
        var routine = new InterceptableEnumerator(Outer(trace, () => Inner(trace)));

        List<object?> yielded = RunToEnd(routine);

        // The nested enumerator itself is not among the values: the step that meets it goes
        // straight on to "i1", and the step that ends Inner goes on to "o2".
        Assert.Equal(new object?[] { "o1", "i1", "i2", "o2" }, yielded);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "inner end", "outer resumed" }, trace);
    }

    [Fact]
    public void MoveNext_ErrorInNestedRoutine_ReachesCatchBlocksThenFinallyOnce()
    {
        var trace = new List<string>();
        var routine = new InterceptableEnumerator(Outer(trace, () => Failing("deep")));
        var events = new List<string>();
        routine.RegisterCatchBlock(e => events.Add("catch " + e.Message));
        routine.RegisterFinallyBlock(() => events.Add("finally"));

        List<object?> yielded = RunToEnd(routine);

        // Getting this far shows that the exception did not escape MoveNext; the failing step
        // returned false and ended the loop.
        Assert.Equal(new object?[] { "o1", "before" }, yielded);
        Assert.Equal(new[] { "catch deep", "finally" }, events);
        Assert.DoesNotContain("outer resumed", trace);
        // A further call after the failure stays false and must not run the blocks again, so the
        // event count remains 2.
        Assert.False(routine.MoveNext());
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void MoveNext_ErrorWithoutCatchBlock_LogsUnhandledWarning()
    {
        using var log = new ConsoleLogCapture();
        var routine = new InterceptableEnumerator(Failing("lonely"));

        RunToEnd(routine);

        var line = Assert.Single(log.Lines, l => l.Type == LogType.Warning);
        Assert.Contains("unhanlde exception System.InvalidOperationException: lonely", line.Message);
    }

    [Fact]
    public void MoveNext_CatchAndFinallyBlocksThrow_LogEachAndRunTheRest()
    {
        using var log = new ConsoleLogCapture();
        var routine = new InterceptableEnumerator(Failing("first"));
        var events = new List<string>();
        // Each throwing block is registered ahead of a working one, so the working one runs only
        // if the failure before it is contained.
        routine.RegisterCatchBlock(_ => throw new ArgumentException("catch failed"));
        routine.RegisterCatchBlock(e => events.Add("second catch " + e.Message));
        routine.RegisterFinallyBlock(() => throw new ArgumentException("finally failed"));
        routine.RegisterFinallyBlock(() => events.Add("second finally"));

        RunToEnd(routine);

        Assert.Equal(new[] { "second catch first", "second finally" }, events);
        var warnings = log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("- System.ArgumentException: catch failed", warnings[0]);
        Assert.Contains("- System.ArgumentException: finally failed", warnings[1]);
    }

    [Fact]
    public void MoveNext_LastConditionFalse_EndsWithoutAdvancing()
    {
        var trace = new List<string>();
        var routine = new InterceptableEnumerator(Inner(trace));
        bool allow = true;
        int finallyRuns = 0;
        // The first condition is false all along, yet the first step below succeeds: the condition
        // registered last decides, not both together.
        routine.RegisterConditionBlock(() => false);
        routine.RegisterConditionBlock(() => allow);
        routine.RegisterFinallyBlock(() => finallyRuns++);

        Assert.True(routine.MoveNext());
        allow = false;
        Assert.False(routine.MoveNext());

        // The refused step left Inner suspended after its first yield, but it still counted as the
        // end and ran the finally block.
        Assert.Equal(new[] { "inner 1" }, trace);
        Assert.Equal(1, finallyRuns);
    }

    [Fact]
    public void Reset_Always_IsRefused()
    {
        var routine = new InterceptableEnumerator(Inner(new List<string>()));
        Assert.Throws<NotSupportedException>(routine.Reset);
    }
}
