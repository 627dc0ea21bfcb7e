namespace Aquarium.Engine;

/// <summary>The frame loop: one per host, driving every behaviour, routine and destroy of the world.</summary>
/// <remarks>
/// <para>Making a loop resets the process-wide world (scenes, objects, time, routines) and makes the
/// calling thread the main thread. Tests make one per test and call <see cref="Step"/> with a chosen
/// delta; the desktop program gives it a <see cref="StopwatchClock"/> and calls <see cref="StepFromClock"/>.</para>
/// <para>One frame, in order:</para>
/// <list type="number">
/// <item>the backend's <see cref="IFrameBackend.BeginFrame"/> (input);</item>
/// <item><see cref="Application.lowMemory"/> when the memory load has just risen past its threshold (<see cref="LowMemoryWatch"/>);</item>
/// <item>Start of the behaviours enabled before this frame began;</item>
/// <item>fixed ticks: as many <see cref="Time.fixedDeltaTime"/> steps as the accumulated game time holds
/// (a frame adds at most <see cref="Time.maximumDeltaTime"/>), each running FixedUpdate, then
/// <see cref="FixedTickEnded"/> (trigger checks), then routines waiting for the fixed update;
/// at most <see cref="Time.maximumFixedTicksPerFrame"/> of them (see <see cref="AddFixedTime"/>);</item>
/// <item>Update;</item>
/// <item>routines: next frame, seconds, async operations;</item>
/// <item>LateUpdate;</item>
/// <item>the backend's <see cref="IFrameBackend.RenderFrame"/>;</item>
/// <item>end-of-frame routines;</item>
/// <item>destroys that are due (each delivering OnDisable and OnDestroy);</item>
/// <item>OnApplicationQuit, once, if <see cref="Application.Quit"/> was called.</item>
/// </list>
/// <para>Joining rule: each phase runs over a snapshot taken when it begins. A behaviour enabled during a
/// frame (made, activated or switched on) gets its Start at the start of the next frame, and only then
/// its first FixedUpdate and Update; a routine started during a phase is first resumed in a later
/// phase. Start comes before the fixed ticks so that nothing ticks before it has started.</para>
/// <para>Main thread only and not reentrant: a hook must not call <see cref="Step"/>.</para>
/// </remarks>
public sealed class EngineLoop
{
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    private readonly IClock _clock;
    private readonly ManualClock? _ownClock;
    private readonly LowMemoryWatch _memory = new();
    private double _lastClockSeconds;
    private double _fixedAccumulator;
    private bool _stepping;
    private bool _droppedTimeLogged;

    /// <summary>A loop on its own manual clock, which each <see cref="Step"/> advances by the real delta given.</summary>
    public EngineLoop() : this(new ManualClock())
    {
        _ownClock = (ManualClock)_clock;
    }

    /// <summary>A loop whose real time (<see cref="Time.realtimeSinceStartup"/>) comes from <paramref name="clock"/>.</summary>
    public EngineLoop(IClock clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        s_mainThreadId = Environment.CurrentManagedThreadId;
        World.Reset(clock);
        _lastClockSeconds = clock.NowSeconds;
        Current = this;
        Physics.AttachTo(this);
        Physics2D.AttachTo(this);
    }

    /// <summary>The loop made last, or null before any.</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>True on the thread that made the current loop (the main thread).</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>The host's input and drawing hooks, or null when headless.</summary>
    public IFrameBackend? Backend { get; set; }

    /// <summary>Raised after each fixed tick's FixedUpdate calls; physics plugs its trigger checks in here.</summary>
    public event Action? FixedTickEnded;

    /// <summary>True while a frame is being run.</summary>
    public bool IsStepping => _stepping;

    /// <summary>True once <see cref="Application.Quit"/> has been called; the host should stop stepping and exit.</summary>
    public bool IsQuitRequested => Application.IsQuitRequested;

    /// <summary>Runs one frame covering <paramref name="realDeltaSeconds"/> of real time (negative counts as zero).</summary>
    public void Step(double realDeltaSeconds)
    {
        _ownClock?.Advance(realDeltaSeconds);
        RunFrame(realDeltaSeconds);
    }

    /// <summary>Runs one frame covering the real time passed on the clock since the previous frame.</summary>
    public void StepFromClock()
    {
        double now = _clock.NowSeconds;
        double delta = now - _lastClockSeconds;
        RunFrame(delta);
    }

    private void RunFrame(double realDeltaSeconds)
    {
        if (!IsMainThread)
            throw new InvalidOperationException($"{nameof(EngineLoop)} runs on the thread that made it; call {nameof(Step)} from there.");
        if (_stepping)
            throw new InvalidOperationException($"{nameof(Step)} was called from inside a frame; the loop is not reentrant.");
        if (!ReferenceEquals(Current, this))
            throw new InvalidOperationException($"A newer {nameof(EngineLoop)} has reset the world; step that one.");
        _stepping = true;
        try
        {
            _lastClockSeconds = _clock.NowSeconds;
            AddFixedTime(Time.BeginFrame(realDeltaSeconds));
            Backend?.BeginFrame();
            _memory.Check();
            World.Behaviours.RunStartPhase();
            RunFixedTicks();
            World.Behaviours.RunUpdatePhase();
            World.Routines.RunFramePhase();
            World.Behaviours.RunLateUpdatePhase();
            Backend?.RenderFrame();
            World.Routines.RunEndOfFramePhase();
            World.DestroyQueue.RunDestroyPhase();
        }
        finally
        {
            _stepping = false;
        }
        if (Application.IsQuitRequested) Application.DeliverQuit();
    }

    /// <summary>Adds the frame's <paramref name="gameSeconds"/> to the time the fixed ticks owe, dropping whole ticks beyond <see cref="Time.maximumFixedTicksPerFrame"/>.</summary>
    /// <remarks>
    /// A frame slower than the ticks it runs would owe more ticks the frame after, and so on until the
    /// game stalls. So a frame runs at most the cap and the ticks owed beyond it are dropped (the part
    /// of a tick carried over stays): the fixed-tick world, the fish among it, slows down instead, while
    /// the frame's own game time (<see cref="Time.time"/>, <see cref="Time.deltaTime"/>) keeps up, so
    /// <see cref="Time.fixedTime"/> falls behind it by the dropped time. The first drop of a loop is
    /// logged as a warning; later ones are not, since a slow machine drops on every frame.
    /// </remarks>
    private void AddFixedTime(double gameSeconds)
    {
        double step = Time.fixedDeltaTime;
        int maxTicks = Time.maximumFixedTicksPerFrame;
        _fixedAccumulator += gameSeconds;
        double dueTicks = Math.Floor((_fixedAccumulator + Time.Tolerance) / step);
        if (dueTicks <= maxTicks)
            return;

        double dropped = (dueTicks - maxTicks) * step;
        _fixedAccumulator -= dropped;
        if (!_droppedTimeLogged)
        {
            _droppedTimeLogged = true;
            Debug.LogWarningFormat(
                "A frame owed {0} fixed ticks; ran {1} and dropped {2:F3} s of fixed-tick time, so the game slows down instead of falling further behind. Later drops are not logged.",
                dueTicks, maxTicks, dropped);
        }
    }

    private void RunFixedTicks()
    {
        double step = Time.fixedDeltaTime;
        while (_fixedAccumulator + Time.Tolerance >= step)
        {
            _fixedAccumulator -= step;
            Time.BeginFixedTick();
            try
            {
                World.Behaviours.RunFixedUpdatePhase();
                FixedTickEnded?.Invoke();
                World.Routines.RunFixedPhase();
            }
            finally
            {
                Time.EndFixedTick();
            }
        }
    }

    /// <summary>Tells every woken behaviour on an active object that the application gained or lost focus.</summary>
    public void SendApplicationFocus(bool hasFocus) => ApplicationMessages.Send(BehaviourHook.OnApplicationFocus, hasFocus);

    /// <summary>Tells every woken behaviour on an active object that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused) => ApplicationMessages.Send(BehaviourHook.OnApplicationPause, paused);
}
