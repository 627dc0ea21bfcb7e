using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>Ends a call from C# into Lua that runs too long, and lets the host answer its window while one runs.</summary>
/// <remarks>
/// <para>Cost first: a call only counts itself (<see cref="Enter"/> and <see cref="Exit"/>, a few field writes).
/// A watchdog timer looks every <see cref="WatchMilliseconds"/> ms; when the same outermost call is still running
/// at <see cref="Limit"/>, or after <see cref="PollAfterSeconds"/> when the host polls meanwhile
/// (<see cref="WhileCallRuns"/>), it turns on a count hook on every Lua thread of that call (lua_sethook, which Lua
/// allows from another OS thread). The hook runs every <see cref="HookInstructions"/> instructions on the main
/// thread, inside Lua, and asks <see cref="Check"/>: the host's poll (about every 50 ms) may stop the script, and
/// past the limit the script stops with the error "script ran for more than 5 s without returning" at its line.
/// The hook slows Lua down (it is asked at every instruction), so only a call that overran pays for it, and the
/// end of the outermost call turns it off.</para>
/// <para>The hook is the debug library's own: its dispatcher calls the Lua function registered for the
/// running thread, and that function raises the error in Lua, so no Lua error ever crosses C# frames. The
/// bootstrap registers it for the main thread and every coroutine it makes, and routes coroutine.resume
/// through <see cref="Resume"/> so the guard knows which threads a call is running (<see cref="_running"/>).
/// A thread whose hook a script set itself (a debugger) is left alone.</para>
/// <para>Once a call is stopped, it stays stopped: the hook then runs at every instruction of its threads and raises
/// the error again, so a script that catches it (a pcall inside an endless loop) cannot run on, until the outermost
/// call has returned; xpcall's message handlers are left out once the call is stopped, since Lua runs them without hooks.
/// Limits: a single long native operation (a huge string.rep) is not interrupted, nor a finalizer (__gc), which Lua
/// also runs without hooks. Threads: <see cref="Enter"/>, <see cref="Exit"/>, <see cref="Resume"/> and <see cref="Check"/>
/// run on the main thread; the watchdog on a timer thread; the thread lists are shared under a lock.</para>
/// </remarks>
internal sealed unsafe class RunawayGuard : IDisposable
{
    /// <summary>The limit of a new environment: a single call from C# may run this long.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(5);

    /// <summary>Instructions between two hook calls once the hook is on.</summary>
    public const int HookInstructions = 1000;

    /// <summary>How often the watchdog looks at the running call.</summary>
    private const int WatchMilliseconds = 50;

    /// <summary>How long a call runs before the hook goes on for the host's poll, so its window keeps answering.</summary>
    private const double PollAfterSeconds = 0.25;

    /// <summary>How often the hook asks the host's poll.</summary>
    private const double PollSeconds = 0.05;

    private readonly Lock _lock = new();

    /// <summary>The Lua threads the running call runs on: the main thread, then each coroutine resumed in it, innermost last.</summary>
    private readonly List<IntPtr> _running = [];

    /// <summary>The threads whose hook the guard turned on; always a part of <see cref="_running"/>, so all alive.</summary>
    private readonly List<IntPtr> _armed = [];

    private readonly Timer _watchdog;

    /// <summary>The debug library's hook dispatcher, which calls the Lua hook registered for the thread.</summary>
    private IntPtr _dispatcher;

    private bool _disposed;

    // Main thread: calls into Lua nested at the moment, and a count of outermost calls begun.
    private int _activeCalls;
    private int _callSerial;
    private volatile bool _isArmed;
    private long _lastPoll;

    /// <summary>Why the running outermost call was stopped, once it was; null until then.</summary>
    private string? _stopReason;

    // Watchdog: the outermost call it watches and when it first saw it; read by Check.
    private int _watchedSerial = -1;
    private long _watchedSince;

    private long _limitTicks = ToTicks(DefaultLimit);

    /// <summary>Makes the guard for the state whose main thread is <paramref name="mainThread"/>; <see cref="Install"/> completes it.</summary>
    public RunawayGuard(IntPtr mainThread)
    {
        _running.Add(mainThread);
        _watchdog = new Timer(static guard => ((RunawayGuard)guard!).Watch(), this, WatchMilliseconds, WatchMilliseconds);
    }

    /// <summary>The longest a single call from C# may run; <see cref="TimeSpan.Zero"/> lets calls run without limit.</summary>
    public TimeSpan Limit
    {
        get => TimeSpan.FromSeconds((double)Volatile.Read(ref _limitTicks) / Stopwatch.Frequency);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            Volatile.Write(ref _limitTicks, ToTicks(value));
        }
    }

    /// <summary>Called on the main thread from inside Lua about every 50 ms while a call has run longer than
    /// a quarter of a second; returns why the script must stop (the game is quitting), or null to let it run.
    /// Null (no poll) leaves calls at full speed until the limit.</summary>
    public Func<string?>? WhileCallRuns { get; set; }

    /// <summary>The error text of a call stopped at <paramref name="limit"/>.</summary>
    public static string LimitMessage(TimeSpan limit) =>
        string.Format(CultureInfo.InvariantCulture, "script ran for more than {0:0.###} s without returning", limit.TotalSeconds);

    /// <summary>Runs the bootstrap's guard set-up: registers the hook for the main thread and takes the dispatcher from it.</summary>
    /// <param name="L">The main thread, with the set-up function <c>guard(check, resume, stopped)</c> on top.</param>
    /// <param name="env">The environment, to make the two binding functions.</param>
    public void Install(IntPtr L, LuaEnv env)
    {
        env.PushNative(L, new CallbackFunction(Check), 0);
        env.PushNative(L, new CallbackFunction(ResumeFromLua), -1);
        env.PushNative(L, new CallbackFunction(Stopped), 0);
        env.CallProtected(L, 3, 1);
        // The set-up left the dispatcher on for the main thread with a count it never reaches; keep it, turn it off.
        _dispatcher = lua_gethook(L);
        lua_sethook(L, IntPtr.Zero, 0, 0);
    }

    /// <summary>Notes that a call into Lua begins; the outermost one is what the limit measures.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enter()
    {
        if (_activeCalls++ == 0)
        {
            Volatile.Write(ref _callSerial, _callSerial + 1);
            _stopReason = null;
        }
    }

    /// <summary>Notes that a call into Lua returned; the end of the outermost one turns the hook off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Exit()
    {
        if (--_activeCalls == 0 && _isArmed) Disarm();
    }

    /// <summary>Resumes a coroutine as lua_resume does, counted as a call and known to the guard while it runs.</summary>
    public int Resume(IntPtr co, IntPtr from, int argCount, out int resultCount)
    {
        lock (_lock) _running.Add(co);
        Enter();
        try
        {
            int results;
            int status = lua_resume(co, from, argCount, &results);
            resultCount = results;
            return status;
        }
        finally
        {
            Exit();
            Leave(co);
        }
    }

    /// <summary>Stops the watchdog; after this it never touches the state again.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _running.Clear();
            _armed.Clear();
        }
        _watchdog.Dispose();
    }

    private static long ToTicks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>The watchdog: turns the hook on once the same outermost call has run to the limit, or past <see cref="PollAfterSeconds"/> for the host's poll.</summary>
    private void Watch()
    {
        long limit = Volatile.Read(ref _limitTicks);
        long armAfter = WhileCallRuns != null ? (long)(PollAfterSeconds * Stopwatch.Frequency) : limit;
        if (limit > 0) armAfter = Math.Min(armAfter, limit);
        if (armAfter == 0) return;
        int serial = Volatile.Read(ref _callSerial);
        if (Volatile.Read(ref _activeCalls) == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (serial != Volatile.Read(ref _watchedSerial))
        {
            // Written before the serial, so whoever sees the serial match sees this call's start.
            Volatile.Write(ref _watchedSince, now);
            Volatile.Write(ref _watchedSerial, serial);
            return;
        }
        if (now - Volatile.Read(ref _watchedSince) < armAfter) return;
        lock (_lock)
        {
            if (_disposed || _dispatcher == IntPtr.Zero) return;
            foreach (IntPtr thread in _running)
            {
                // A thread whose hook is on (the guard's, or a debugger's) keeps it; one whose hook is off is armed: a
                // coroutine resumed since the last look, or a thread whose script turned the guard's hook off.
                if (lua_gethookmask(thread) != 0) continue;
                lua_sethook(thread, _dispatcher, LUA_MASKCOUNT, HookInstructions);
                if (!_armed.Contains(thread)) _armed.Add(thread);
            }
            _isArmed = _armed.Count > 0;
        }
    }

    /// <summary>The hook's question, asked on the main thread inside Lua: nothing to let the script run on, or why it must stop.</summary>
    private int Check(LuaState state)
    {
        IntPtr L = state.Handle;
        if (_activeCalls == 0 || Volatile.Read(ref _watchedSerial) != _callSerial)
        {
            // Turned on just as the call it watched returned, or inherited by a coroutine made meanwhile:
            // this call has not overrun.
            lua_sethook(L, IntPtr.Zero, 0, 0);
            Disarm();
            return 0;
        }
        lock (_lock)
        {
            // A coroutine made while the hook was on inherits it; taken in, its hook goes off with the others.
            if (!_armed.Contains(L) && _running.Contains(L)) _armed.Add(L);
        }
        string? stop = _stopReason ?? StopReason();
        if (stop == null) return 0;
        _stopReason = stop;
        lock (_lock)
        {
            // Every time, for a coroutine that C# resumed after the stop was armed with the usual count.
            foreach (IntPtr thread in _armed) lua_sethook(thread, _dispatcher, LUA_MASKCOUNT, 1);
        }
        state.PushString(stop);
        return 1;
    }

    /// <summary>Whether the running call was stopped: true once the guard has raised its error in it.</summary>
    private int Stopped(LuaState state)
    {
        state.PushBoolean(_activeCalls > 0 && _stopReason != null);
        return 1;
    }

    /// <summary>Why the running call must stop now (the host's poll says so, or it ran past the limit), or null.</summary>
    private string? StopReason()
    {
        long now = Stopwatch.GetTimestamp();
        if (WhileCallRuns is { } poll && now - _lastPoll >= PollSeconds * Stopwatch.Frequency)
        {
            _lastPoll = now;
            if (poll() is string reason) return reason;
        }
        long limit = Volatile.Read(ref _limitTicks);
        return limit > 0 && now - Volatile.Read(ref _watchedSince) > limit ? LimitMessage(Limit) : null;
    }

    /// <summary>coroutine.resume for scripts: lua_resume through <see cref="Resume"/>, with the results of the standard one.</summary>
    private int ResumeFromLua(LuaState state)
    {
        IntPtr L = state.Handle;
        IntPtr co = lua_tothread(L, 1);
        if (co == IntPtr.Zero)
            throw new LuaArgumentException($"bad argument #1 to 'coroutine.resume' (thread expected, got {state.TypeName(1)})");
        int argCount = state.Top - 1;
        if (lua_checkstack(co, argCount) == 0) return Failed(state, "too many arguments to resume");
        lua_xmove(L, co, argCount);
        int status = Resume(co, L, argCount, out int resultCount);
        if (status != LUA_OK && status != LUA_YIELD)
        {
            lua_xmove(co, L, 1); // the error
            state.PushBoolean(false);
            state.Insert(-2);
            return 2;
        }
        if (lua_checkstack(L, resultCount + 1) == 0)
        {
            lua_pop(co, resultCount);
            return Failed(state, "too many results to resume");
        }
        lua_xmove(co, L, resultCount);
        state.PushBoolean(true);
        state.Insert(-(resultCount + 1));
        return resultCount + 1;
    }

    private static int Failed(LuaState state, string message)
    {
        state.PushBoolean(false);
        state.PushString(message);
        return 2;
    }

    /// <summary>A coroutine's resume returned: it leaves the running threads, with its hook off when the guard had turned it on.</summary>
    private void Leave(IntPtr co)
    {
        lock (_lock)
        {
            if (_disposed) return;
            _running.RemoveAt(_running.LastIndexOf(co));
            if (_armed.Remove(co)) lua_sethook(co, IntPtr.Zero, 0, 0);
            _isArmed = _armed.Count > 0;
        }
    }

    /// <summary>Turns off every hook the guard turned on.</summary>
    private void Disarm()
    {
        lock (_lock)
        {
            foreach (IntPtr thread in _armed) lua_sethook(thread, IntPtr.Zero, 0, 0);
            _armed.Clear();
            _isArmed = false;
        }
    }
}
