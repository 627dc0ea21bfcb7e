using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Message;

/// <summary>An ordered list of callbacks without arguments, called in the order they were added.</summary>
/// <remarks>
/// The list is an immutable array replaced as a whole on every change with a compare-and-swap, so
/// subscriptions may change from any thread without a lock. <see cref="Invoke"/> reads the array once:
/// a callback added or removed during a dispatch takes effect from the next one. Events fire on the main thread.
/// </remarks>
public class OnMessageEvent
{
    private OnMessageAction[] _actions = [];

    /// <summary>Appends <paramref name="action"/>; the same callback may be added more than once.</summary>
    public void Add(OnMessageAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        MessageLists.Add(ref _actions, action);
        OnChanged();
    }

    /// <summary>Removes the last occurrence of <paramref name="action"/>, if any.</summary>
    public void Remove(OnMessageAction action)
    {
        MessageLists.Remove(ref _actions, action);
        OnChanged();
    }

    /// <summary>Appends a call of <paramref name="function"/> on <paramref name="self"/>, <c>function(self)</c>: a Lua class's method subscribed with its object.</summary>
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
        Add((OnMessageAction)call.Invoke);
    }

    /// <summary>Removes the last occurrence of the call of <paramref name="function"/> on <paramref name="self"/>, if any.</summary>
    public void Remove(LuaFunction function, LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(self);
        if (function.Env.Delegates.GetMethodCall(function, self, create: false) is { } call)
            Remove((OnMessageAction)call.Invoke);
    }

    /// <summary>Removes every callback.</summary>
    public void Clear()
    {
        Volatile.Write(ref _actions, []);
        OnChanged();
    }

    /// <summary>True while the list holds a callback; any thread.</summary>
    public bool HasSubscribers => Volatile.Read(ref _actions).Length > 0;

    /// <summary>Called after every change of the list, on the thread that made it.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>Calls every callback in the order of addition.</summary>
    public void Invoke()
    {
        OnMessageAction[] actions = Volatile.Read(ref _actions);
        for (int i = 0; i < actions.Length; i++) actions[i]();
    }
}
