namespace Aquarium.Engine;

/// <summary>A list of callbacks without arguments that UI controls raise (a button's click).</summary>
/// <remarks>Listeners run in the order added; one that throws is logged and the rest still run.</remarks>
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    /// <summary>Adds a callback.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the first registration of a callback.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every callback.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The number of callbacks registered.</summary>
    public int listenerCount => _listeners.Count;

    /// <summary>Calls every callback.</summary>
    public void Invoke()
    {
        foreach (Action listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
    }
}
