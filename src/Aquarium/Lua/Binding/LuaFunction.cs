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

    // ----- the targets of void delegates made from this function (DelegateCache) -----
    // A C# event may be raised on another thread (an SDK callback, a download); the call then waits for the main
    // thread in the environment's queue (LuaEnv.MainThreadQueue), in the order of raising. The queueing lives in
    // separate methods, so a call on the main thread makes no closure.

    /// <summary>Calls the function, or queues the call for the main thread when raised on another.</summary>
    internal void Raise()
    {
        if (Env.IsOwnerThread) Call();
        else Env.QueueForMainThread(Call);
    }

    /// <summary>Calls the function with one argument, or queues the call for the main thread when raised on another.</summary>
    internal void Raise<T1>(T1 arg1)
    {
        if (Env.IsOwnerThread) Call(arg1);
        else Queue(arg1);
    }

    /// <summary>Calls the function with two arguments, or queues the call for the main thread when raised on another.</summary>
    internal void Raise<T1, T2>(T1 arg1, T2 arg2)
    {
        if (Env.IsOwnerThread) Call(arg1, arg2);
        else Queue(arg1, arg2);
    }

    /// <summary>Calls the function with three arguments, or queues the call for the main thread when raised on another.</summary>
    internal void Raise<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3)
    {
        if (Env.IsOwnerThread) Call(arg1, arg2, arg3);
        else Queue(arg1, arg2, arg3);
    }

    /// <summary>Calls the function with four arguments, or queues the call for the main thread when raised on another.</summary>
    internal void Raise<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (Env.IsOwnerThread) Call(arg1, arg2, arg3, arg4);
        else Queue(arg1, arg2, arg3, arg4);
    }

    private void Queue<T1>(T1 arg1) => Env.QueueForMainThread(() => Call(arg1));

    private void Queue<T1, T2>(T1 arg1, T2 arg2) => Env.QueueForMainThread(() => Call(arg1, arg2));

    private void Queue<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3) => Env.QueueForMainThread(() => Call(arg1, arg2, arg3));

    private void Queue<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Env.QueueForMainThread(() => Call(arg1, arg2, arg3, arg4));

    /// <summary>Calls the function for a delegate made from it: boxed arguments in, one result of the given type out.</summary>
    /// <remarks>A void delegate raised on another thread queues the call for the main thread; one with a result cannot wait, so it throws there.</remarks>
    internal object? CallForDelegate(object?[] args, Type returnType)
    {
        if (returnType == typeof(void) && !Env.IsOwnerThread)
        {
            Env.QueueForMainThread(() => CallForDelegate(args, returnType));
            return null;
        }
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
