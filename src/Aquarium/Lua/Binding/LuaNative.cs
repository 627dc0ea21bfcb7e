using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace QXFramework.LuaBridge.Binding;

/// <summary>The slice of the Lua 5.4 C API the binding uses, bound to the native library KeraLua ships.</summary>
/// <remarks>
/// Functions marked <see cref="SuppressGCTransitionAttribute"/> neither allocate Lua memory nor run
/// metamethods, so they can never re-enter managed code; keep it that way when adding one (and never
/// call lua_toclose, which would give lua_settop a way to run Lua code).
/// Everything here is main-thread only, like the Lua state itself.
/// </remarks>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    public const int LUA_REGISTRYINDEX = -1001000;
    public const int LUA_RIDX_GLOBALS = 2;
    public const int LUA_MULTRET = -1;
    public const int LUA_MINSTACK = 20;
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_MASKCOUNT = 1 << 3;

    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;

    /// <summary>The pointer-sized slot Lua keeps in front of every thread; new threads copy the main one's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static IntPtr* lua_getextraspace(IntPtr L) => (IntPtr*)((byte*)L - IntPtr.Size);

    [LibraryImport(Library)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Library)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Library)] public static partial void lua_close(IntPtr L);
    [LibraryImport(Library)] public static partial int lua_gc(IntPtr L, int what, int data);

    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    // lua_settop runs __close only for to-be-closed slots, which this binding never makes (no lua_toclose),
    // and it never allocates; so it cannot re-enter managed code.
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rotate(IntPtr L, int index, int n);
    [LibraryImport(Library)] public static partial int lua_checkstack(IntPtr L, int n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int index, int* isnum);
    [LibraryImport(Library), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int index, int* isnum);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int index);
    /// <summary>Converts a number in place to a string, which allocates; strings are returned as they are.</summary>
    [LibraryImport(Library)] public static partial byte* lua_tolstring(IntPtr L, int index, nuint* len);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_touserdata(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_topointer(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial ulong lua_rawlen(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int index1, int index2);

    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [LibraryImport(Library)] public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [LibraryImport(Library)] public static partial int lua_pushthread(IntPtr L);

    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawget(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int index, long n);
    [LibraryImport(Library)] public static partial void lua_rawset(IntPtr L, int index);
    [LibraryImport(Library)] public static partial void lua_rawseti(IntPtr L, int index, long n);
    [LibraryImport(Library)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Library)] public static partial IntPtr lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int index);
    [LibraryImport(Library)] public static partial int lua_setmetatable(IntPtr L, int index);
    [LibraryImport(Library)] public static partial int lua_next(IntPtr L, int index);
    [LibraryImport(Library)] public static partial IntPtr lua_newthread(IntPtr L);

    // The hook calls only set and read fields of the thread: Lua allows them from another OS thread (as from a signal handler).
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_sethook(IntPtr L, IntPtr func, int mask, int count);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_gethook(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gethookmask(IntPtr L);

    [LibraryImport(Library)] public static partial IntPtr lua_setupvalue(IntPtr L, int funcindex, int n);
    [LibraryImport(Library)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [LibraryImport(Library)] public static partial int lua_resume(IntPtr L, IntPtr from, int narg, int* nres);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_status(IntPtr L);
    [LibraryImport(Library)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);
    [LibraryImport(Library)] public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Library)] public static partial void luaL_unref(IntPtr L, int t, int r);
    [LibraryImport(Library)] public static partial void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) =>
        lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);
}
