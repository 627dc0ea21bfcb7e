/*
 * Tests the slot limit, start order and disposal of TaskRunner on the frames that EngineHost
 * steps. A HeldTask adds its name to _started when its routine first runs and then holds its slot
 * until the test sets Finish, so that list gives both the number and the order of starts. The
 * constructor creates Executors before a runner exists; each scheduling test then queues tasks,
 * calls Step(CheckFrames) to let the runner check, and compares.
 */
using System.Collections;
using QXFramework.Execute;

namespace Aquarium.Tests.Core.Execute;

public class TaskRunnerTests : EngineHost
{
    /// <summary>Frames that surely cover one 0.1-second check of the runner.</summary>
    private const int CheckFrames = 7;

    private readonly List<string> _started = new();

    public TaskRunnerTests()
    {
        Executors.Create(true, true);
    }

    /// <summary>A task whose routine records its start and runs until told to finish.</summary>
    private sealed class HeldTask(string name, int priority, long startTime, List<string> started) : ITask
    {
        /// <summary>
        /// Ends the loop in Run and turns IsDone true together, so the routine and the task's own
        /// report cannot disagree.
        /// </summary>
        public bool Finish;
        public bool Disposed;

        public int Priority => priority;

        public long StartTime => startTime;

        public bool IsDone => Finish;

        public IEnumerator GetCoRoutine() => Run();

        public void Dispose() => Disposed = true;

        private IEnumerator Run()
        {
            started.Add(name);
            while (!Finish)
                yield return null;
        }
    }

    private HeldTask Task(string name, int priority = 0, long startTime = 0) => new(name, priority, startTime, _started);

    [Theory]
    [InlineData(3, 10)]
    [InlineData(25, 25)]
    [InlineData(-4, 0)]
    [InlineData(0, 0)]
    public void Constructor_MaxTaskCount_IsAtLeastTen(int requested, int expected)
    {
        int fallback = Math.Max(10, Environment.ProcessorCount * 2);
        // An expected 0 marks the rows that use the fallback, which depends on the machine: 4
        // processors give 10, 16 give 32. A request for 3 is raised to 10, while 25 is kept.
        Assert.Equal(expected == 0 ? fallback : expected, new TaskRunner(requested).MaxTaskCount);
        Assert.Equal(fallback, new TaskRunner().MaxTaskCount);
    }

    [Fact]
    public void Execute_MoreTasksThanSlots_RunsAtMostTheMaximumAtOnce()
    {
        // The request for 3 becomes 10 slots, so two of the twelve tasks have to wait.
        var runner = new TaskRunner(3);
        List<HeldTask> tasks = Enumerable.Range(0, 12).Select(i => Task("t" + i, startTime: i)).ToList();

        foreach (HeldTask task in tasks)
            runner.Execute(task);
        Step(CheckFrames);
        Assert.Equal(10, _started.Count);

        // One freed slot lets in exactly one waiting task; the twelfth still waits.
        tasks[0].Finish = true;
        Step(CheckFrames);
        Assert.Equal(11, _started.Count);
        Assert.True(tasks[0].Disposed);
        Assert.False(tasks[1].Disposed);
    }

    [Fact]
    public void Execute_FullRunner_StartsHigherPriorityThenEarlierStartTime()
    {
        var runner = new TaskRunner(10);
        List<HeldTask> blockers = Enumerable.Range(0, 10).Select(i => Task("blocker" + i)).ToList();
        foreach (HeldTask blocker in blockers)
            runner.Execute(blocker);
        // The first task starts at once; the rest wait for the runner's first check.
        Assert.Single(_started);
        Step(CheckFrames);
        Assert.Equal(10, _started.Count);

        // Queued in the reverse of the expected order: "urgent" comes last with the latest start
        // time but wins by priority 5, and at equal priority 100 goes before 200.
        runner.Execute(Task("late", 0, 200));
        runner.Execute(Task("early", 0, 100));
        runner.Execute(Task("urgent", 5, 300));
        Step(CheckFrames);
        Assert.Equal(10, _started.Count);
        foreach (HeldTask blocker in blockers.Take(3))
            blocker.Finish = true;
        Step(CheckFrames);

        Assert.Equal(new[] { "urgent", "early", "late" }, _started.Skip(10));
    }

    [Fact]
    public void Execute_IdleRunner_StartsTaskAtOnce()
    {
        var runner = new TaskRunner();
        HeldTask first = Task("first");
        runner.Execute(first);
        Assert.Equal(new[] { "first" }, _started);
        first.Finish = true;
        Step(CheckFrames);
        Assert.True(first.Disposed);

        // No Step follows before the assertion, so a runner that has become idle again must start
        // the task inside Execute.
        runner.Execute(Task("second"));

        Assert.Equal(new[] { "first", "second" }, _started);
    }
}
