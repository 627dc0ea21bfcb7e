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

    /// <summary>Removes every callback.</summary>
    public void Clear() => Volatile.Write(ref _actions, []);

    /// <summary>Calls every callback in the order of addition with <paramref name="arg"/>.</summary>
    public void Invoke(T arg)
    {
        OnMessageAction<T>[] actions = Volatile.Read(ref _actions);
        for (int i = 0; i < actions.Length; i++) actions[i](arg);
    }
}
