namespace QXFramework.Core.ObjectPool;

/// <summary>Hands out objects and takes them back for reuse.</summary>
public interface IObjectPool<T>
{
    /// <summary>Takes an idle object, or makes a new one when none is idle.</summary>
    T Spawn();

    /// <summary>Gives an object back to the pool.</summary>
    void Return(T obj);
}
