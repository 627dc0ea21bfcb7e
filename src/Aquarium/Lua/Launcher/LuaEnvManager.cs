using Aquarium.Engine;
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

    /// <summary>The Lua environment, created on first use.</summary>
    public static LuaEnv LuaEnv
    {
        get
        {
            if (_luaEnv == null || _luaEnv.IsDisposed)
            {
                var env = new LuaEnv();
                ScriptExports.ExportTo(env);
                _luaEnv = env;
            }
            return _luaEnv;
        }
    }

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
