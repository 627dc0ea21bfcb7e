using System.Collections;
using Aquarium.Engine;

namespace QXFramework.Execute;

/// <summary>Runs stepped-routine tasks on the main thread, at most a fixed number at once, higher priority and then earlier start time first.</summary>
/// <remarks>
/// One dispatch routine lives while the runner has work. It starts tasks while slots are free, then checks
/// its running tasks every 0.1 seconds, disposing the finished ones and re-sorting the pending ones only
/// when a slot has come free. A task added while every slot is taken therefore waits for the next check,
/// and by then a task of higher priority added later goes first. Main thread only; not locked.
/// </remarks>
public class TaskRunner
{
    /// <summary>The least number of tasks a runner runs at once.</summary>
    public const int DEFAULT_MAX_TASK_COUNT = 10;

    private static readonly WaitForSeconds CheckInterval = new(0.1f);

    /// <summary>Higher priority first; among equal priorities the earlier start time.</summary>
    private static readonly Comparison<ITask> TaskOrder = (a, b) =>
        a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.StartTime.CompareTo(b.StartTime);

    private readonly int _maxTaskCount;
    private readonly List<ITask> _pendingQueue = new();
    private readonly List<ITask> _runningQueue = new();

    /// <summary>True while the dispatch routine is alive.</summary>
    private bool _running;

    /// <summary>Makes a runner of twice the processor count (at least <see cref="DEFAULT_MAX_TASK_COUNT"/>) tasks at once.</summary>
    public TaskRunner() : this(0)
    {
    }

    /// <summary>Makes a runner of <paramref name="maxTaskCount"/> tasks at once (0 or less: twice the processor count), never fewer than <see cref="DEFAULT_MAX_TASK_COUNT"/>.</summary>
    public TaskRunner(int maxTaskCount)
    {
        if (maxTaskCount <= 0)
            maxTaskCount = Environment.ProcessorCount * 2;
        _maxTaskCount = Math.Max(maxTaskCount, DEFAULT_MAX_TASK_COUNT);
    }

    /// <summary>The most tasks run at once.</summary>
    public int MaxTaskCount => _maxTaskCount;

    /// <summary>Queues a task, starting the dispatch routine when the runner is idle.</summary>
    public void Execute(ITask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _pendingQueue.Add(task);
        if (!_running)
            Executors.RunOnCoroutineNoReturn(Dispatch());
    }

    private IEnumerator Dispatch()
    {
        _running = true;
        SortPending();
        while (true)
        {
            while (_runningQueue.Count < _maxTaskCount && _pendingQueue.Count > 0)
            {
                ITask task = _pendingQueue[0];
                _pendingQueue.RemoveAt(0);
                Executors.RunOnCoroutineNoReturn(task.GetCoRoutine());
                _runningQueue.Add(task);
            }
            if (_pendingQueue.Count == 0 && _runningQueue.Count == 0)
            {
                _running = false;
                yield break;
            }
            yield return CheckInterval;
            for (int i = _runningQueue.Count - 1; i >= 0; i--)
            {
                ITask task = _runningQueue[i];
                if (!task.IsDone)
                    continue;
                _runningQueue.RemoveAt(i);
                task.Dispose();
            }
            if (_pendingQueue.Count > 0 && _runningQueue.Count < _maxTaskCount)
                SortPending();
        }
    }

    /// <summary>Sorts the pending tasks stably, so tasks that tie keep the order they were added in.</summary>
    private void SortPending()
    {
        for (int i = 1; i < _pendingQueue.Count; i++)
        {
            ITask task = _pendingQueue[i];
            int j = i - 1;
            while (j >= 0 && TaskOrder(_pendingQueue[j], task) > 0)
            {
                _pendingQueue[j + 1] = _pendingQueue[j];
                j--;
            }
            _pendingQueue[j + 1] = task;
        }
    }
}
