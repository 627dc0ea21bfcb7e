namespace QXFramework.Core.ObjectPool;

/// <summary>An object that knows its pool and can give itself back.</summary>
public interface IPooledObject
{
    /// <summary>Returns the object to its pool.</summary>
    void Free();
}
