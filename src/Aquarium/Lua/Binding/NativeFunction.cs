using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>A C# function Lua can call: the target of every C closure the binding makes.</summary>
/// <remarks>
/// The closure's only upvalue is a small userdata holding a GC handle to this object; its __gc frees the
/// handle, so the object lives exactly as long as Lua keeps the closure. <see cref="Call"/> is the single native entry:
/// it runs <see cref="Invoke"/> and returns <c>true, results...</c>, or, when anything was thrown,
/// <c>false, message</c> (or <c>nil</c> and the value a script's function raised, for a <see cref="LuaErrorValueException"/>);
/// the Lua wrapper around the closure turns these into <c>error(message, 2)</c> and <c>error(value, 0)</c>.
/// So no Lua error is ever raised across managed frames.
/// <para>Recursion through native code (Lua calls C#, which calls Lua, which calls C# ...) is bounded here: a
/// call nested more than <see cref="MaxNesting"/> deep, or one that finds the thread's stack nearly used up,
/// fails with a Lua error instead of overflowing the stack. Lua bounds most such paths itself ("C stack
/// overflow"), but not a coroutine resumed from C#, which starts Lua's count afresh.</para>
/// </remarks>
internal abstract unsafe class NativeFunction
{
    /// <summary>The deepest nesting of binding calls on one thread; Lua's own limit of nested C calls is the same.</summary>
    public const int MaxNesting = 200;

    /// <summary>Below this nesting the stack is not measured: a few levels always fit.</summary>
    private const int MeasuredNesting = 16;

    /// <summary>The message of a call refused for being nested too deep.</summary>
    public const string NestingMessage = "stack overflow: calls between Lua and C# nested more than 200 deep";

    /// <summary>How many binding calls are running on this thread, one inside the other.</summary>
    [ThreadStatic]
    private static int t_nesting;

    /// <summary>True while a binding call runs on this thread, that is while C# runs inside Lua.</summary>
    public static bool IsInsideLua => t_nesting != 0;

    /// <summary>Reads the arguments, does the work, pushes the results and returns their count; may throw.</summary>
    public abstract int Invoke(IntPtr L);

    /// <summary>The native entry of every binding closure.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Call(IntPtr L)
    {
        int nesting = ++t_nesting;
        try
        {
            if (nesting > MeasuredNesting && (nesting > MaxNesting || !RuntimeHelpers.TryEnsureSufficientExecutionStack()))
                return Fail(L, NestingMessage);
            var function = (NativeFunction)GCHandle.FromIntPtr(*(IntPtr*)lua_touserdata(L, lua_upvalueindex(1))).Target!;
            int count = function.Invoke(L);
            lua_pushboolean(L, 1);
            lua_rotate(L, -(count + 1), 1);
            return count + 1;
        }
        catch (LuaErrorValueException e)
        {
            lua_settop(L, 0);
            lua_pushnil(L);
            e.Value.PushTo(L);
            e.Value.Dispose();
            return 2;
        }
        catch (Exception e)
        {
            return Fail(L, MessageOf(e));
        }
        finally
        {
            t_nesting = nesting - 1;
        }
    }

    /// <summary>Replaces the closure's stack by <c>false, message</c>, which its Lua wrapper raises.</summary>
    private static int Fail(IntPtr L, string message)
    {
        lua_settop(L, 0);
        lua_pushboolean(L, 0);
        new LuaState(L).PushString(message);
        return 2;
    }

    /// <summary>The text a script sees for an exception: its own message, with reflection wrappers removed.</summary>
    public static string MessageOf(Exception e)
    {
        while (e is TargetInvocationException or TypeInitializationException && e.InnerException != null) e = e.InnerException!;
        return e.Message;
    }

    /// <summary>__gc of a binding closure's upvalue: frees the GC handle that rooted its C# target.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ReleaseFunctionSlot(IntPtr L)
    {
        var slot = (IntPtr*)lua_touserdata(L, 1);
        if (slot != null && *slot != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }
        return 0;
    }

    /// <summary>__gc of handles: queues the handle id for the next tick.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CollectHandle(IntPtr L)
    {
        try
        {
            int id = *(int*)lua_touserdata(L, 1);
            LuaEnv.FromState(L).Objects.Drop(id);
        }
        catch (Exception)
        {
            // A finalizer has nobody to report to; the slot merely stays until the environment closes.
        }
        return 0;
    }

    /// <summary>__eq of handles: two handles of equal C# values (Equals) are equal.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int EqualHandles(IntPtr L)
    {
        bool equal;
        try
        {
            object? a = LuaMarshal.ReadHandle(L, 1);
            object? b = LuaMarshal.ReadHandle(L, 2);
            equal = a != null && a.Equals(b);
        }
        catch (Exception)
        {
            equal = false;
        }
        lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    /// <summary>__tostring of handles: the object's ToString, or its type name when that throws.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int HandleToString(IntPtr L)
    {
        string text;
        try
        {
            object? value = LuaMarshal.ReadHandle(L, 1);
            text = value?.ToString() ?? "null";
        }
        catch (Exception e)
        {
            text = $"(ToString failed: {MessageOf(e)})";
        }
        new LuaState(L).PushString(text);
        return 1;
    }
}

/// <summary>A <see cref="LuaCallback"/> made callable from Lua.</summary>
internal sealed class CallbackFunction(LuaCallback callback) : NativeFunction
{
    public override int Invoke(IntPtr L) => callback(new LuaState(L));
}

/// <summary>One compiled invoker (a getter or setter) made callable from Lua.</summary>
internal sealed class InvokerFunction(LuaInvoker invoker) : NativeFunction
{
    public override int Invoke(IntPtr L) => invoker(L);
}
