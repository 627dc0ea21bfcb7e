namespace Aquarium.Engine;

/// <summary>A list of callbacks taking one value that UI controls raise (a toggle's new state).</summary>
/// <remarks>Listeners run in the order added; one that throws is logged and the rest still run.</remarks>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    /// <summary>Adds a callback.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Removes the first registration of a callback.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every callback.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The number of callbacks registered.</summary>
    public int listenerCount => _listeners.Count;

    /// <summary>Calls every callback with a value.</summary>
    public void Invoke(T value)
    {
        foreach (Action<T> listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
    }
}
