using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Message;

/// <summary>An ordered list of callbacks with one argument, called in the order they were added.</summary>
/// <remarks>Changes and dispatch work as in <see cref="OnMessageEvent"/>.</remarks>
public class OnMessageEvent<T>
{
    private OnMessageAction<T>[] _actions = [];

    /// <summary>Appends <paramref name="action"/>; the same callback may be added more than once.</summary>
    public void Add(OnMessageAction<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        MessageLists.Add(ref _actions, action);
    }

    /// <summary>Removes the last occurrence of <paramref name="action"/>, if any.</summary>
    public void Remove(OnMessageAction<T> action) => MessageLists.Remove(ref _actions, action);

    /// <summary>Appends a call of <paramref name="function"/> on <paramref name="self"/>, <c>function(self, arg)</c>: a Lua class's method subscribed with its object.</summary>
    /// <remarks>
    /// The scripts' form for a per-object handler, <c>update:Add(Fish.Update, self)</c>: the class's one kept
    /// function is called with each object, where a closure <c>function() self:Update() end</c> per object costs
    /// a second Lua call and a method lookup on every event. The same pair may be added more than once.
    /// Main thread only (it comes from Lua).
    /// </remarks>
    public void Add(LuaFunction function, LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(self);
        LuaMethodCall call = function.Env.Delegates.GetMethodCall(function, self, create: true)!;
        Add((OnMessageAction<T>)call.Invoke<T>);
    }

    /// <summary>Removes the last occurrence of the call of <paramref name="function"/> on <paramref name="self"/>, if any.</summary>
    public void Remove(LuaFunction function, LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(self);
        if (function.Env.Delegates.GetMethodCall(function, self, create: false) is { } call)
            Remove((OnMessageAction<T>)call.Invoke<T>);
    }

    /// <summary>Removes every callback.</summary>
    public void Clear() => Volatile.Write(ref _actions, []);

    /// <summary>Calls every callback in the order of addition with <paramref name="arg"/>.</summary>
    public void Invoke(T arg)
    {
        OnMessageAction<T>[] actions = Volatile.Read(ref _actions);
        for (int i = 0; i < actions.Length; i++) actions[i](arg);
    }
}
