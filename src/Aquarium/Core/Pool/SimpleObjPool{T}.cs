namespace QXFramework.UI;

/// <summary>A light single-threaded pool: a stack of at most <c>max</c> idle items, made by a maker and reset on recycling.</summary>
/// <remarks>Main thread only; nothing is locked.</remarks>
public class SimpleObjPool<T>
{
    private readonly Stack<T> m_Stack;
    private readonly Func<T>? m_ctor;
    private readonly Action<T>? m_OnRecycle;
    private readonly int m_Size;
    private int m_UsedCount;

    /// <summary>Makes a pool keeping at most <paramref name="max"/> idle items; <paramref name="maker"/> (or the default constructor when null) makes new ones and <paramref name="actionOnReset"/> (may be null) resets recycled ones.</summary>
    public SimpleObjPool(int max, Action<T>? actionOnReset, Func<T>? maker)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        m_Size = max;
        m_Stack = new Stack<T>(max);
        m_OnRecycle = actionOnReset;
        m_ctor = maker;
    }

    /// <summary>Takes an idle item, or makes one when none is idle, and counts it as in use.</summary>
    public T Get()
    {
        T item = m_Stack.Count > 0 ? m_Stack.Pop() : m_ctor != null ? m_ctor() : Activator.CreateInstance<T>();
        m_UsedCount++;
        return item;
    }

    /// <summary>Resets the item and keeps it while fewer than the maximum are idle (otherwise drops it); counts one less in use.</summary>
    public void Recycle(T item)
    {
        m_OnRecycle?.Invoke(item);
        if (m_Stack.Count < m_Size)
            m_Stack.Push(item);
        m_UsedCount--;
    }

    /// <summary>Kept for scripts; does nothing.</summary>
    public void Purge()
    {
    }

    /// <summary>The item type, the items in use and the idle items against the maximum.</summary>
    public override string ToString() =>
        string.Format("SimpleObjPool: item=[{0}], inUse=[{1}], restInPool=[{2}/{3}] ", typeof(T), m_UsedCount, m_Stack.Count, m_Size);
}
