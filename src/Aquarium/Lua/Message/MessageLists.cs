namespace QXFramework.LuaBridge.Message;

/// <summary>Lock-free replacement of a subscriber array: each change builds a new array and swaps it in if nobody changed it meanwhile.</summary>
internal static class MessageLists
{
    /// <summary>Swaps in a copy of <paramref name="list"/> with <paramref name="item"/> appended.</summary>
    public static void Add<T>(ref T[] list, T item) where T : class
    {
        while (true)
        {
            T[] current = Volatile.Read(ref list);
            T[] next = [.. current, item];
            if (ReferenceEquals(Interlocked.CompareExchange(ref list, next, current), current)) return;
        }
    }

    /// <summary>Swaps in a copy of <paramref name="list"/> without the last occurrence of <paramref name="item"/>; nothing when absent.</summary>
    public static void Remove<T>(ref T[] list, T? item) where T : class
    {
        if (item == null) return;
        while (true)
        {
            T[] current = Volatile.Read(ref list);
            int index = Array.LastIndexOf(current, item);
            if (index < 0) return;
            T[] next = [.. current.AsSpan(0, index), .. current.AsSpan(index + 1)];
            if (ReferenceEquals(Interlocked.CompareExchange(ref list, next, current), current)) return;
        }
    }
}
