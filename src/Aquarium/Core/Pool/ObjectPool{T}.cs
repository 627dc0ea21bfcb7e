using QXFramework.Log;

namespace QXFramework.Core.ObjectPool;

/// <summary>A lock-free pool of at most <see cref="MaxSize"/> idle objects, made and recycled by a factory.</summary>
/// <remarks>
/// The idle objects sit in a fixed array of slots. <see cref="Spawn"/> and <see cref="Return"/> take and fill
/// slots with an atomic compare-and-swap, scanning from the first slot, so any threads may use the pool at
/// once and no object is handed out twice. Once warm, spawning from an idle slot and returning to an empty
/// one allocate nothing. Returning the same object twice without spawning it in between is a caller error:
/// the pool would then hold it in two slots.
/// </remarks>
public class ObjectPool<T> : IObjectPool<T>, IDisposable where T : class
{
    private static readonly ILog log = LogManager.GetLogger(typeof(ObjectPool<>));

    /// <summary>The idle objects; null marks an empty slot.</summary>
    private readonly T?[] _entries;

    private readonly int _maxSize;
    private readonly int _initialSize;
    private readonly IObjectFactory<T> _factory;
    private volatile bool _disposed;

    /// <summary>Makes an empty pool keeping at most twice the processor count of idle objects.</summary>
    public ObjectPool(IObjectFactory<T> factory) : this(factory, 0, Environment.ProcessorCount * 2)
    {
    }

    /// <summary>Makes an empty pool keeping at most <paramref name="maxSize"/> idle objects.</summary>
    public ObjectPool(IObjectFactory<T> factory, int maxSize) : this(factory, 0, maxSize)
    {
    }

    /// <summary>Makes a pool with <paramref name="initialSize"/> objects made up front, keeping at most <paramref name="maxSize"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="maxSize"/> is below <paramref name="initialSize"/>.</exception>
    public ObjectPool(IObjectFactory<T> factory, int initialSize, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        if (maxSize < initialSize)
            throw new ArgumentException("the maxSize must be greater than or equal to the initialSize");
        _factory = factory;
        _initialSize = initialSize;
        _maxSize = maxSize;
        _entries = new T?[maxSize];
        for (int i = 0; i < initialSize; i++)
            _entries[i] = factory.Create(this);
    }

    /// <summary>Reclaimed without disposal: the idle objects are destroyed all the same.</summary>
    /// <remarks>
    /// Runs on the finalizer thread, where an escaping error would end the process: a pool whose constructor
    /// failed has no slots to clear, and a factory error is logged instead.
    /// </remarks>
    ~ObjectPool()
    {
        if (_entries is null || _factory is null)
            return;
        try
        {
            Dispose(false);
        }
        catch (Exception e)
        {
            log.Warn("A pool reclaimed without disposal could not destroy its idle objects.", e);
        }
    }

    /// <summary>The number of slots for idle objects.</summary>
    public int MaxSize => _maxSize;

    /// <summary>The number of objects made when the pool was made.</summary>
    public int InitialSize => _initialSize;

    /// <summary>Destroys every idle object; later returns are destroyed and spawns refused.</summary>
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Takes the first idle object in slot order, or makes a new one when every slot is empty.</summary>
    /// <exception cref="ObjectDisposedException">The pool was disposed.</exception>
    public virtual T Spawn()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (int i = 0; i < _entries.Length; i++)
        {
            T? candidate = _entries[i];
            if (candidate != null && Interlocked.CompareExchange(ref _entries[i], null, candidate) == candidate)
                return candidate;
        }
        return _factory.Create(this);
    }

    /// <summary>Resets a valid object and keeps it in the first empty slot; destroys it when the pool is disposed, the object invalid or every slot full. Null is ignored.</summary>
    public virtual void Return(T obj)
    {
        if (obj == null)
            return;
        if (!_disposed && _factory.Validate(obj))
        {
            _factory.Reset(obj);
            for (int i = 0; i < _entries.Length; i++)
            {
                if (_entries[i] == null && Interlocked.CompareExchange(ref _entries[i], obj, null) == null)
                {
                    // Disposal may have emptied the slots between the check above and this store;
                    // clearing again makes sure nothing stays behind in a disposed pool.
                    if (_disposed)
                        Clear();
                    return;
                }
            }
        }
        _factory.Destroy(obj);
    }

    /// <summary>Empties every slot, destroying the objects taken out.</summary>
    protected virtual void Clear()
    {
        for (int i = 0; i < _entries.Length; i++)
        {
            T? idle = Interlocked.Exchange(ref _entries[i], null);
            if (idle != null)
                _factory.Destroy(idle);
        }
    }

    /// <summary>Marks the pool disposed and clears it, once.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (_disposed)
            return;
        _disposed = true;
        Clear();
    }
}
