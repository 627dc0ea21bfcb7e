using Aquarium.Engine;

namespace QXFramework.Core.ObjectPool.Pool;

/// <summary>A pool factory for plain scene objects: each made object gets a <see cref="PooledSceneObject"/> that can give it back.</summary>
/// <remarks>Main thread only, like every scene object.</remarks>
public abstract class SceneObjectFactoryBase : IObjectFactory<GameObject>
{
    /// <summary>Makes the scene object with <see cref="Create()"/> and marks it with the pool.</summary>
    public virtual GameObject Create(IObjectPool<GameObject> pool)
    {
        GameObject obj = Create();
        obj.AddComponent<PooledSceneObject>().pool = pool;
        return obj;
    }

    /// <summary>Makes a new scene object.</summary>
    protected abstract GameObject Create();

    /// <summary>Puts a returned scene object back into its idle state.</summary>
    public abstract void Reset(GameObject obj);

    /// <summary>Destroys the scene object (from another thread, at the executor's next pump).</summary>
    public virtual void Destroy(GameObject obj) => PoolDestroy.Destroy(obj);

    /// <summary>Always true.</summary>
    public virtual bool Validate(GameObject obj) => true;

    /// <summary>Marks a pooled scene object with its pool, so it can give itself back.</summary>
    public class PooledSceneObject : Behaviour, IPooledObject
    {
        /// <summary>The pool the scene object came from.</summary>
        public IObjectPool<GameObject>? pool;

        /// <summary>Returns this component's scene object to its pool; does nothing without a pool.</summary>
        public void Free() => pool?.Return(gameObject);
    }
}
