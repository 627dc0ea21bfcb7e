using Aquarium.Engine;

namespace QXFramework.Core.ObjectPool.Pool;

/// <summary>A pool factory for components: each made component gets a <see cref="PooledSceneObject"/> that can give it back.</summary>
/// <remarks>Main thread only, like every scene object.</remarks>
public abstract class ComponentFactoryBase<T> : IObjectFactory<T> where T : Component
{
    /// <summary>Makes the component with <see cref="Create()"/> and marks its scene object with the pool.</summary>
    public virtual T Create(IObjectPool<T> pool)
    {
        T component = Create();
        var pooled = component.gameObject.AddComponent<PooledSceneObject>();
        pooled.pool = pool;
        pooled.target = component;
        return component;
    }

    /// <summary>Makes a new component on a scene object of its own.</summary>
    protected abstract T Create();

    /// <summary>Puts a returned component back into its idle state.</summary>
    public abstract void Reset(T obj);

    /// <summary>Destroys the component's scene object (from another thread, at the executor's next pump).</summary>
    public virtual void Destroy(T obj) => PoolDestroy.Destroy(obj.gameObject);

    /// <summary>Always true.</summary>
    public virtual bool Validate(T obj) => true;

    /// <summary>Marks a pooled component's scene object with its pool, so the object can give itself back.</summary>
    public class PooledSceneObject : Behaviour, IPooledObject
    {
        /// <summary>The pool the component came from.</summary>
        public IObjectPool<T>? pool;

        /// <summary>The pooled component.</summary>
        public T? target;

        /// <summary>Returns the component to its pool; does nothing without a pool.</summary>
        public void Free()
        {
            if (pool != null && target != null)
                pool.Return(target);
        }
    }
}
