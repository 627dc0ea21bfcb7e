namespace Aquarium.Engine;

/// <summary>A list of live engine objects that forgets its contents when a new world (a new <see cref="EngineLoop"/>) begins.</summary>
/// <remarks>
/// Making a loop drops the old world without destroying its objects one by one, so registries kept by
/// components (cameras, renderers, canvases, lights) would otherwise keep objects of a world that is gone.
/// Reading <see cref="Items"/> also drops destroyed objects. Main thread only; do not keep the list.
/// </remarks>
internal sealed class WorldList<T> where T : EngineObject
{
    private readonly List<T> _items = [];
    private EngineLoop? _world;

    /// <summary>The live objects of the current world, in the order added.</summary>
    public List<T> Items
    {
        get
        {
            CheckWorld();
            _items.RemoveAll(static item => !EngineObject.IsAlive(item));
            return _items;
        }
    }

    /// <summary>Adds an object unless it is already there.</summary>
    public void Add(T item)
    {
        CheckWorld();
        if (!_items.Contains(item))
            _items.Add(item);
    }

    /// <summary>Removes an object.</summary>
    public void Remove(T item) => _items.Remove(item);

    private void CheckWorld()
    {
        if (!ReferenceEquals(_world, EngineLoop.Current))
        {
            _items.Clear();
            _world = EngineLoop.Current;
        }
    }
}
