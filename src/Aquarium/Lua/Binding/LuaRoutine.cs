using System.Collections;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua coroutine seen as a C# <see cref="IEnumerator"/>, so the engine can step a script routine.</summary>
/// <remarks>
/// Made from a Lua function (run in a new coroutine) or an existing coroutine. Each <see cref="MoveNext"/>
/// resumes it once; the first value it yields becomes <see cref="Current"/> (nil is null, a wait object is
/// itself). A Lua error inside surfaces as <see cref="LuaException"/> from MoveNext. Main thread only.
/// </remarks>
public sealed unsafe class LuaRoutine : IEnumerator
{
    private readonly LuaEnv _env;
    private readonly LuaRef _threadRef;
    private IntPtr _thread;

    internal LuaRoutine(LuaEnv env, IntPtr L, int index)
    {
        _env = env;
        if (lua_type(L, index) == LUA_TTHREAD)
        {
            _thread = lua_tothread(L, index);
            lua_pushvalue(L, index);
        }
        else
        {
            lua_pushvalue(L, index);
            _thread = lua_newthread(L);
            lua_rotate(L, -2, 1); // the thread below the function
            lua_xmove(L, _thread, 1); // the function becomes the coroutine's body
            env.WatchThread(L);
        }
        _threadRef = env.PopValueRef(L);
    }

    /// <summary>What the coroutine yielded last.</summary>
    public object? Current { get; private set; }

    /// <summary>True once the coroutine returned or failed.</summary>
    public bool IsFinished => _thread == IntPtr.Zero;

    /// <summary>Resumes the coroutine; false when it has finished.</summary>
    public bool MoveNext()
    {
        if (_thread == IntPtr.Zero) return false;
        IntPtr L = _env.State;
        int status = _env.Guard.Resume(_thread, L, 0, out int resultCount);
        if (status == LUA_YIELD)
        {
            int top = lua_gettop(_thread);
            try
            {
                Current = resultCount > 0 ? LuaMarshal.ReadAny(_thread, top - resultCount + 1, typeof(object)) : null;
            }
            finally
            {
                lua_settop(_thread, top - resultCount);
            }
            return true;
        }
        Current = null;
        IntPtr thread = _thread;
        _thread = IntPtr.Zero;
        if (status == LUA_OK)
        {
            _threadRef.Dispose();
            return false;
        }
        // The dead coroutine can run nothing, not even the error value's __tostring: the value is read where it was resumed.
        lua_xmove(thread, L, 1);
        string message = LuaMarshal.ErrorText(L, -1);
        lua_pop(L, 1);
        luaL_traceback(L, thread, null, 0);
        string traceback = new LuaState(L).ToStringValue(-1) ?? "";
        lua_pop(L, 1);
        _threadRef.Dispose();
        throw new LuaException(message, traceback);
    }

    /// <summary>Not supported: a coroutine cannot be rewound.</summary>
    public void Reset() => throw new NotSupportedException("A Lua coroutine cannot be rewound; make a new routine.");
}
