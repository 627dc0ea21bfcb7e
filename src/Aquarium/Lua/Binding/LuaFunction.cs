using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua function kept from C#, for instance a behaviour's "Update" called every frame.</summary>
/// <remarks>
/// The typed <c>Call</c> variants push their arguments without boxing numbers, booleans or references,
/// so a per-frame call allocates nothing. Errors come back as <see cref="LuaException"/>.
/// Main thread only.
/// </remarks>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaEnv env, int reference, IntPtr identity)
        : base(env, reference)
    {
        Identity = identity;
    }

    /// <summary>The address of the Lua function, the same for every reference to it while it lives.</summary>
    internal IntPtr Identity { get; }

    /// <summary>Calls the function without arguments, dropping its results.</summary>
    public void Call()
    {
        IntPtr L = Env.BeginCall(this, 0, out LuaEnv.CallFrame frame);
        Env.EndCall(L, 0, 0, frame);
    }

    /// <summary>Calls the function with one argument, dropping its results.</summary>
    public void Call<T1>(T1 arg1)
    {
        IntPtr L = Env.BeginCall(this, 1, out LuaEnv.CallFrame frame);
        LuaMarshal.Push(L, arg1);
        Env.EndCall(L, 1, 0, frame);
    }

    /// <summary>Calls the function with two arguments, dropping its results.</summary>
    public void Call<T1, T2>(T1 arg1, T2 arg2)
    {
        IntPtr L = Env.BeginCall(this, 2, out LuaEnv.CallFrame frame);
        LuaMarshal.Push(L, arg1);
        LuaMarshal.Push(L, arg2);
        Env.EndCall(L, 2, 0, frame);
    }

    /// <summary>Calls the function with three arguments, dropping its results.</summary>
    public void Call<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3)
    {
        IntPtr L = Env.BeginCall(this, 3, out LuaEnv.CallFrame frame);
        LuaMarshal.Push(L, arg1);
        LuaMarshal.Push(L, arg2);
        LuaMarshal.Push(L, arg3);
        Env.EndCall(L, 3, 0, frame);
    }

    /// <summary>Calls the function with four arguments (a self and three more, say), dropping its results.</summary>
    public void Call<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        IntPtr L = Env.BeginCall(this, 4, out LuaEnv.CallFrame frame);
        LuaMarshal.Push(L, arg1);
        LuaMarshal.Push(L, arg2);
        LuaMarshal.Push(L, arg3);
        LuaMarshal.Push(L, arg4);
        Env.EndCall(L, 4, 0, frame);
    }

    /// <summary>Calls the function with any arguments and returns all its results in their natural C# form.</summary>
    public object?[] CallResults(params object?[] args)
    {
        IntPtr L = Env.BeginCall(this, args.Length, out LuaEnv.CallFrame frame);
        foreach (object? arg in args) LuaMarshal.PushAny(L, arg);
        Env.EndCall(L, args.Length, LUA_MULTRET, frame, keepResults: true);
        return Env.PopResults(L, frame.Top);
    }

    /// <summary>Calls the function for a delegate made from it: boxed arguments in, one result of the given type out.</summary>
    internal object? CallForDelegate(object?[] args, Type returnType)
    {
        IntPtr L = Env.BeginCall(this, args.Length, out LuaEnv.CallFrame frame);
        foreach (object? arg in args) LuaMarshal.PushAny(L, arg);
        bool wantsResult = returnType != typeof(void);
        Env.EndCall(L, args.Length, wantsResult ? 1 : 0, frame, keepResults: wantsResult);
        if (!wantsResult) return null;
        try
        {
            return LuaMarshal.ReadAny(L, -1, returnType);
        }
        finally
        {
            lua_settop(L, frame.Top);
        }
    }
}
