namespace QXFramework.LuaBridge.Binding;

/// <summary>The C# objects that Lua holds handles to, by handle id.</summary>
/// <remarks>
/// A handle's userdata stores only the id. When Lua collects the userdata its __gc queues the id, and
/// <see cref="DrainDropped"/> (run by <see cref="LuaEnv.Tick"/>) lets go of the object. A reference object
/// keeps one id while Lua holds it, so pushing it again finds the same userdata. Main thread only.
/// </remarks>
internal sealed class ObjectTable
{
    private readonly List<object?> _slots = [null]; // id 0 is never used
    private readonly Stack<int> _free = new();
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<int> _dropped = new();

    /// <summary>Number of objects currently held for Lua.</summary>
    public int Count => _slots.Count - 1 - _free.Count;

    /// <summary>Number of dropped handles waiting for the next drain.</summary>
    public int DroppedCount => _dropped.Count;

    /// <summary>The object of a handle id; throws for an id that is not in use.</summary>
    public object Get(int id)
    {
        object? value = (uint)id < (uint)_slots.Count ? _slots[id] : null;
        return value ?? throw new InvalidOperationException($"Lua handle {id} refers to no object; it was released.");
    }

    /// <summary>The id of a reference object Lua already holds.</summary>
    public bool TryGetId(object value, out int id) => _ids.TryGetValue(value, out id);

    /// <summary>Gives the object a new id; reference objects are remembered so the same handle is found again.</summary>
    public int Add(object value)
    {
        int id;
        if (_free.Count > 0)
        {
            id = _free.Pop();
            _slots[id] = value;
        }
        else
        {
            id = _slots.Count;
            _slots.Add(value);
        }
        if (!value.GetType().IsValueType) _ids[value] = id;
        return id;
    }

    /// <summary>Queues an id whose userdata Lua has collected.</summary>
    public void Drop(int id) => _dropped.Enqueue(id);

    /// <summary>Lets go of the objects of every queued id.</summary>
    public void DrainDropped()
    {
        while (_dropped.TryDequeue(out int id))
        {
            object? value = _slots[id];
            if (value == null) continue;
            _slots[id] = null;
            _free.Push(id);
            // The object may have been pushed again after this userdata died, under a newer id.
            if (_ids.TryGetValue(value, out int current) && current == id) _ids.Remove(value);
        }
    }
}
