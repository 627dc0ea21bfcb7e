using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace QXFramework.LuaBridge.Binding;

/// <summary>Makes C# delegates of any type from Lua functions, one delegate per function and type while it lives.</summary>
/// <remarks>
/// <para>A void delegate of up to four plain parameters (<c>Action</c>, <c>Action&lt;T&gt;</c>,
/// <c>OnMessageAction</c>, <c>EventHandler&lt;T&gt;</c>, ...) is bound straight to the matching typed
/// <see cref="LuaFunction.Call()"/> (through its <c>Raise</c> twin), so a call boxes nothing and allocates nothing. Any other delegate boxes
/// its arguments into an array and reads its result back by type.</para>
/// <para>A void delegate raised on another thread (an SDK callback, a download's) does not touch Lua there: the call
/// is queued for the main thread (<see cref="LuaEnv.MainThreadQueue"/>), in the order of raising.</para>
/// <para>The delegate holds its <see cref="LuaFunction"/>, so the Lua function stays alive exactly as long as a C#
/// holder keeps the delegate. The cache holds delegates weakly, keyed by the function's address, which
/// cannot be reused while the delegate (and so the function) lives. Calls made through the delegate run on
/// the main thread only, like any other Lua call.</para>
/// </remarks>
internal sealed class DelegateCache
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();
    private static readonly MethodInfo CallForDelegate =
        typeof(LuaFunction).GetMethod(nameof(LuaFunction.CallForDelegate), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>The typed void <c>Raise</c> overloads of <see cref="LuaFunction"/> (a <c>Call</c>, queued for the main thread when raised on another), by parameter count.</summary>
    private static readonly MethodInfo[] TypedCalls = [.. typeof(LuaFunction).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic)
        .Where(m => m.Name == nameof(LuaFunction.Raise))
        .OrderBy(m => m.GetParameters().Length)];

    private readonly Dictionary<(IntPtr Function, Type DelegateType), WeakReference<Delegate>> _delegates = [];
    private readonly Dictionary<(IntPtr Function, IntPtr Self), WeakReference<LuaMethodCall>> _methodCalls = [];

    /// <summary>The delegate of <paramref name="delegateType"/> that calls <paramref name="function"/>.</summary>
    /// <param name="function">The function; a new delegate keeps this reference.</param>
    /// <param name="delegateType">The delegate type.</param>
    /// <param name="isNew">False when a live delegate of the same function was found, which holds a reference of its own.</param>
    public Delegate Get(LuaFunction function, Type delegateType, out bool isNew)
    {
        var key = (function.Identity, delegateType);
        if (_delegates.TryGetValue(key, out WeakReference<Delegate>? weak) && weak.TryGetTarget(out Delegate? existing))
        {
            isNew = false;
            return existing;
        }
        isNew = true;
        Delegate created = Factories.GetOrAdd(delegateType, BuildFactory)(function);
        _delegates[key] = new WeakReference<Delegate>(created);
        return created;
    }

    /// <summary>The call of <paramref name="function"/> on <paramref name="self"/>, made when <paramref name="create"/> is set and there is none; null otherwise.</summary>
    /// <remarks>
    /// Takes over both references: a new call keeps them; when a live call of the same function on the same
    /// table exists (it holds references of its own), or none is made, they are disposed. Like the delegates,
    /// calls are held weakly, keyed by the two values' addresses, which cannot be reused while the call lives.
    /// </remarks>
    public LuaMethodCall? GetMethodCall(LuaFunction function, LuaTable self, bool create)
    {
        var key = (function.Identity, function.Env.IdentityOf(self));
        LuaMethodCall? existing = null;
        if (_methodCalls.TryGetValue(key, out WeakReference<LuaMethodCall>? weak)) weak.TryGetTarget(out existing);
        if (existing != null || !create)
        {
            function.Dispose();
            self.Dispose();
            return existing;
        }
        var made = new LuaMethodCall(function, self);
        _methodCalls[key] = new WeakReference<LuaMethodCall>(made);
        return made;
    }

    /// <summary>Forgets entries whose delegates or calls were collected.</summary>
    public void Prune()
    {
        PruneDead(_delegates);
        PruneDead(_methodCalls);
    }

    private static void PruneDead<TKey, TValue>(Dictionary<TKey, WeakReference<TValue>> entries)
        where TKey : notnull where TValue : class
    {
        List<TKey>? dead = null;
        foreach (var (key, weak) in entries)
        {
            if (!weak.TryGetTarget(out _)) (dead ??= []).Add(key);
        }
        if (dead == null) return;
        foreach (TKey key in dead) entries.Remove(key);
    }

    /// <summary>Makes, once per delegate type, the factory of its delegates: typed when it can be, boxing otherwise.</summary>
    private static Func<LuaFunction, Delegate> BuildFactory(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")
            ?? throw new ArgumentException($"{delegateType.Name} is not a delegate type.", nameof(delegateType));
        if (TypedCallFor(invoke) is MethodInfo typedCall)
        {
            return function => Delegate.CreateDelegate(delegateType, function, typedCall);
        }
        return BuildBoxingFactory(delegateType, invoke);
    }

    /// <summary>The typed <c>Call</c> a delegate with this <c>Invoke</c> can be bound to, or null when there is none.</summary>
    private static MethodInfo? TypedCallFor(MethodInfo invoke)
    {
        if (invoke.ReturnType != typeof(void)) return null;
        Type[] parameterTypes = [.. invoke.GetParameters().Select(p => p.ParameterType)];
        if (parameterTypes.Length >= TypedCalls.Length) return null;
        if (parameterTypes.Any(t => t.IsByRef || t.IsPointer || t.IsByRefLike)) return null;
        MethodInfo call = TypedCalls[parameterTypes.Length];
        return parameterTypes.Length == 0 ? call : call.MakeGenericMethod(parameterTypes);
    }

    /// <summary>Compiles a factory of delegates that box their arguments and call the Lua function.</summary>
    private static Func<LuaFunction, Delegate> BuildBoxingFactory(Type delegateType, MethodInfo invoke)
    {
        ParameterExpression function = Expression.Parameter(typeof(LuaFunction), "function");
        ParameterInfo[] parameterInfos = invoke.GetParameters();
        var parameters = new ParameterExpression[parameterInfos.Length];
        var boxed = new Expression[parameterInfos.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            if (parameterInfos[i].ParameterType.IsByRef)
            {
                throw new NotSupportedException($"{delegateType.Name} has a ref or out parameter; Lua functions cannot stand for it.");
            }
            parameters[i] = Expression.Parameter(parameterInfos[i].ParameterType, parameterInfos[i].Name);
            boxed[i] = Expression.Convert(parameters[i], typeof(object));
        }
        Expression call = Expression.Call(function, CallForDelegate,
            Expression.NewArrayInit(typeof(object), boxed), Expression.Constant(invoke.ReturnType, typeof(Type)));
        Expression body = invoke.ReturnType == typeof(void) ? call : Expression.Convert(call, invoke.ReturnType);
        LambdaExpression inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }
}
