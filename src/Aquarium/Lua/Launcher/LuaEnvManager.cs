using Aquarium.Engine;
using QXFramework.Execute;
using QXFramework.Log;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge;

/// <summary>Owner of the process's one Lua environment.</summary>
/// <remarks>
/// <para>The environment is made on first request of <see cref="LuaEnv"/>, with every class scripts reach
/// exported by full name (<see cref="ScriptExports"/>), and lives until <see cref="Dispose"/>; the next
/// request after that makes a fresh one.</para>
/// <para>Threads: main thread only, like the environment itself.</para>
/// </remarks>
public static class LuaEnvManager
{
    private static readonly ILog log = LogManager.GetLogger(typeof(LuaEnvManager));

    /// <summary>The single Lua environment, or null before the first request and after <see cref="Dispose"/>.</summary>
    private static LuaEnv? _luaEnv;

    /// <summary>The environment variable that sets <see cref="CallTimeLimit"/>, in seconds (0 turns the guard off).</summary>
    public const string TimeLimitVariable = "AQUARIUM_SCRIPT_TIME_LIMIT";

    /// <summary>Why a script stops when the game quits while it runs.</summary>
    public const string QuittingMessage = "the game is quitting";

    private static TimeSpan s_callTimeLimit = ReadTimeLimit(Environment.GetEnvironmentVariable(TimeLimitVariable)) ?? LuaEnv.DefaultCallTimeLimit;
    private static Func<string?>? s_whileScriptRuns;

    /// <summary>The Lua environment, created on first use.</summary>
    public static LuaEnv LuaEnv
    {
        get
        {
            if (_luaEnv == null || _luaEnv.IsDisposed)
            {
                var env = new LuaEnv
                {
                    CallTimeLimit = s_callTimeLimit,
                    WhileCallRuns = s_whileScriptRuns,
                    // Events raised on other threads (SDK callbacks, downloads) reach Lua handlers through the main-thread executor, in order.
                    MainThreadQueue = static call => Executors.RunOnMainThread(call, false),
                };
                ScriptExports.ExportTo(env);
                _luaEnv = env;
            }
            return _luaEnv;
        }
    }

    /// <summary>How long a single call from the engine into a script may run before it ends with a Lua error
    /// (<see cref="LuaEnv.CallTimeLimit"/>); zero lets scripts run on. Five seconds unless <see cref="TimeLimitVariable"/> or the host says otherwise.</summary>
    public static TimeSpan CallTimeLimit
    {
        get => s_callTimeLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            s_callTimeLimit = value;
            if (HasEnv) _luaEnv!.CallTimeLimit = value;
        }
    }

    /// <summary>Asked from inside a script that has run a while without returning (<see cref="LuaEnv.WhileCallRuns"/>):
    /// a host with a window answers it there. Null (the default) asks nothing, which keeps long calls at full speed.</summary>
    public static Func<string?>? WhileScriptRuns
    {
        get => s_whileScriptRuns;
        set
        {
            s_whileScriptRuns = value;
            if (HasEnv) _luaEnv!.WhileCallRuns = value;
        }
    }

    /// <summary>Stops a running script with <see cref="QuittingMessage"/> once the application was asked to quit.</summary>
    public static string? StopWhenQuitting() => Application.isQuitting ? QuittingMessage : null;

    /// <summary>Reads a time limit in seconds ("5", "0.5", "0" for none); null when the text is absent or not a number of seconds.</summary>
    public static TimeSpan? ReadTimeLimit(string? seconds) =>
        double.TryParse(seconds, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value)
            && value >= 0 && value < TimeSpan.MaxValue.TotalSeconds
            ? TimeSpan.FromSeconds(value)
            : null;

    /// <summary>Whether an environment exists now (asking <see cref="LuaEnv"/> would make one).</summary>
    public static bool HasEnv => _luaEnv is { IsDisposed: false };

    /// <summary>Housekeeping step: lets go of native objects and Lua references that were dropped since the last tick.</summary>
    /// <remarks>Does nothing without an environment; an error is written as a warning and not passed on.</remarks>
    public static void DoTick()
    {
        if (!HasEnv) return;
        try
        {
            _luaEnv!.Tick();
        }
        catch (Exception e)
        {
            log.Warn(e.ToString());
        }
    }

    /// <summary>Disposes the environment; the next request of <see cref="LuaEnv"/> makes a new one.</summary>
    public static void Dispose()
    {
        LuaEnv? env = _luaEnv;
        _luaEnv = null;
        env?.Dispose();
    }
}
