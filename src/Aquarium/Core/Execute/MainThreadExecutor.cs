using System.Collections;
using System.Diagnostics;
using Aquarium.Engine;
using QXFramework.Log;

namespace QXFramework.Execute;

/// <summary>The component that runs, on the main thread, the actions and routines that other threads queue through <see cref="Executors"/>.</summary>
/// <remarks>
/// Producers on any thread append to the pending queue or the stop queue, each under its own lock (never
/// both at once). The pump runs on every fixed tick (or every frame tick, when <see cref="useFixedUpdate"/>
/// is false): it moves each whole queue out under its lock into a reused scratch list and runs the items
/// outside the lock, so running work never blocks producers. Work queued while a pump runs waits for the
/// next pump. When the application quits it stops its routines, marks <see cref="Executors"/> disposed and
/// destroys its scene object.
/// </remarks>
public class MainThreadExecutor : Behaviour
{
    private static readonly ILog log = LogManager.GetLogger(typeof(MainThreadExecutor));

    /// <summary>A pump that takes longer than this is reported.</summary>
    private const double SlowPumpSeconds = 0.15;

    private readonly object _pendingLock = new();
    private readonly object _stopLock = new();

    /// <summary>Actions and routines waiting for the next pump; under <see cref="_pendingLock"/>.</summary>
    private readonly List<object> _pendingQueue = new();

    /// <summary>Routines and routine handles to stop at the next pump; under <see cref="_stopLock"/>.</summary>
    private readonly List<object> _stopingQueue = new();

    /// <summary>Scratch list of the pump running the pending items; main thread only.</summary>
    private readonly List<object> _runningQueue = new();

    /// <summary>Scratch list of the pump running the stop requests; main thread only.</summary>
    private readonly List<object> _stopingTempQueue = new();

    /// <summary>Pump the queues on the fixed tick (true) or on the frame tick (false).</summary>
    public bool useFixedUpdate;

    /// <summary>Queues an action for the next pump; null is logged and dropped. Any thread.</summary>
    public void Execute(Action action)
    {
        if (action == null)
        {
            log.Error("action is null!");
            return;
        }
        lock (_pendingLock)
            _pendingQueue.Add(action);
    }

    /// <summary>Queues a routine to be started at the next pump; null is logged and dropped. Any thread.</summary>
    public void Execute(IEnumerator routine)
    {
        if (routine == null)
        {
            log.Error("routine is null!");
            return;
        }
        lock (_pendingLock)
            _pendingQueue.Add(routine);
    }

    /// <summary>Queues a stop of a started routine for the next pump; null is ignored. Any thread.</summary>
    public void Stop(Coroutine handle)
    {
        if (handle == null)
            return;
        lock (_stopLock)
            _stopingQueue.Add(handle);
    }

    /// <summary>Stops a routine: one still waiting in the pending queue is removed and never starts; a started one is stopped at the next pump. Null is ignored. Any thread.</summary>
    public void Stop(IEnumerator routine)
    {
        if (routine == null)
            return;
        lock (_pendingLock)
        {
            if (_pendingQueue.Remove(routine))
                return;
        }
        lock (_stopLock)
            _stopingQueue.Add(routine);
    }

    /// <summary>Pumps the queues when <see cref="useFixedUpdate"/> is true.</summary>
    protected override void FixedUpdate()
    {
        if (useFixedUpdate)
            Pump();
    }

    /// <summary>Pumps the queues when <see cref="useFixedUpdate"/> is false.</summary>
    protected override void Update()
    {
        if (!useFixedUpdate)
            Pump();
    }

    /// <summary>Stops the routines it started, marks <see cref="Executors"/> disposed and destroys its scene object.</summary>
    protected override void OnApplicationQuit()
    {
        StopAllCoroutines();
        Executors.OnExecutorQuit(this);
        Destroy(gameObject);
    }

    private void Pump()
    {
        // Reading the counts without the locks is a harmless race: an item appended right after is seen by the next pump.
        if (_pendingQueue.Count == 0 && _stopingQueue.Count == 0)
            return;
        RunStopRequests();
        RunPendingItems();
    }

    private void RunStopRequests()
    {
        lock (_stopLock)
        {
            if (_stopingQueue.Count == 0)
                return;
            _stopingTempQueue.AddRange(_stopingQueue);
            _stopingQueue.Clear();
        }
        foreach (object request in _stopingTempQueue)
        {
            if (request is IEnumerator routine)
                StopCoroutine(routine);
            else
                StopCoroutine((Coroutine)request);
        }
        _stopingTempQueue.Clear();
    }

    private void RunPendingItems()
    {
        lock (_pendingLock)
        {
            if (_pendingQueue.Count == 0)
                return;
            _runningQueue.AddRange(_pendingQueue);
            _pendingQueue.Clear();
        }
        long start = Stopwatch.GetTimestamp();
        foreach (object item in _runningQueue)
        {
            try
            {
                if (item is Action action)
                    action();
                else
                    StartCoroutine((IEnumerator)item);
            }
            catch (Exception e)
            {
                log.WarnFormat("Task execution exception! error:{0}", e);
            }
        }
        _runningQueue.Clear();
        double elapsedSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (elapsedSeconds > SlowPumpSeconds)
            log.DebugFormat("The running time of tasks  is too long.these tasks take {0} milliseconds. Please check it!", (int)(elapsedSeconds * 1000));
    }
}
