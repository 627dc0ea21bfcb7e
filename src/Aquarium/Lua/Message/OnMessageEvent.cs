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
    }

    /// <summary>Removes the last occurrence of <paramref name="action"/>, if any.</summary>
    public void Remove(OnMessageAction action) => MessageLists.Remove(ref _actions, action);

    /// <summary>Removes every callback.</summary>
    public void Clear() => Volatile.Write(ref _actions, []);

    /// <summary>Calls every callback in the order of addition.</summary>
    public void Invoke()
    {
        OnMessageAction[] actions = Volatile.Read(ref _actions);
        for (int i = 0; i < actions.Length; i++) actions[i]();
    }
}
