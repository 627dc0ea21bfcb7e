namespace QXFramework.Core.ObjectPool;

/// <summary>Makes, resets, checks and destroys the objects of an <see cref="IObjectPool{T}"/>.</summary>
/// <remarks>A pool used from several threads calls these on all of them; a factory must then be safe there.</remarks>
public interface IObjectFactory<T>
{
    /// <summary>Makes a new object for <paramref name="pool"/>.</summary>
    T Create(IObjectPool<T> pool);

    /// <summary>Destroys an object the pool will not keep.</summary>
    void Destroy(T obj);

    /// <summary>Puts a returned object back into its idle state.</summary>
    void Reset(T obj);

    /// <summary>Whether a returned object may be kept for reuse.</summary>
    bool Validate(T obj);
}
