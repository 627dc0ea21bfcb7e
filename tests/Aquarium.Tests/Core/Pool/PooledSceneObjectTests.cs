/*
 * Tests how pooled components and scene objects return to the pool that made them, and how they
 * are destroyed. Each factory supplies only creation and a reset counter; the objects spawned from
 * a pool carry a PooledSceneObject marker whose Free hands them back. Tests of destruction call
 * Step before they expect an object to be gone.
 */
using Aquarium.Engine;
using Aquarium.Tests.Core.Execute;
using QXFramework.Core.ObjectPool;
using QXFramework.Core.ObjectPool.Pool;

namespace Aquarium.Tests.Core.Pool;

/// <summary>A component pooled in these tests.</summary>
public sealed class Bubble : Behaviour
{
    public int Resets;
}

public class PooledSceneObjectTests : EngineHost
{
    private sealed class BubbleFactory : ComponentFactoryBase<Bubble>
    {
        /// <summary>
        /// Builds just the object and its component; the marker that the first test reads from it
        /// is not added here.
        /// </summary>
        protected override Bubble Create() => new GameObject("Bubble").AddComponent<Bubble>();

        public override void Reset(Bubble obj) => obj.Resets++;
    }

    private sealed class MarkerFactory : SceneObjectFactoryBase
    {
        /// <summary>
        /// Counted on the factory, since a plain GameObject has no counter of its own.
        /// </summary>
        public int Resets;

        protected override GameObject Create() => new("Marker");

        public override void Reset(GameObject obj) => Resets++;
    }

    [Fact]
    public void Free_PooledComponent_GoesBackToItsPool()
    {
        using var pool = new ObjectPool<Bubble>(new BubbleFactory(), 2);
        Bubble bubble = pool.Spawn();
        // The marker type is nested in a generic class, so the lookup must name the same component
        // type as the factory.
        var marker = bubble.gameObject.GetComponent<ComponentFactoryBase<Bubble>.PooledSceneObject>()!;
        Assert.Same(bubble, marker.target);

        marker.Free();

        Assert.Equal(1, bubble.Resets);
        // Getting the same bubble again shows that Free stored it in the pool and did not merely
        // reset it.
        Assert.Same(bubble, pool.Spawn());
    }

    [Fact]
    public void Dispose_IdleComponents_DestroysTheirSceneObjects()
    {
        var pool = new ObjectPool<Bubble>(new BubbleFactory(), 1, 2);
        Bubble idle = pool.Spawn();
        pool.Return(idle);

        pool.Dispose();
        Step();

        Assert.False(EngineObject.IsAlive(idle.gameObject));
    }

    [Fact]
    public void Free_PooledSceneObject_GoesBackToItsPool()
    {
        var factory = new MarkerFactory();
        using var pool = new ObjectPool<GameObject>(factory, 2);
        GameObject obj = pool.Spawn();

        obj.GetComponent<SceneObjectFactoryBase.PooledSceneObject>()!.Free();

        Assert.Equal(1, factory.Resets);
        Assert.Same(obj, pool.Spawn());
    }

    [Fact]
    public void Destroy_FromAnotherThread_WaitsForTheMainThread()
    {
        QXFramework.Execute.Executors.Create(true, true);
        var factory = new MarkerFactory();
        // Create is called directly, so no pool operation decides when or on which thread Destroy
        // runs.
        GameObject obj = factory.Create(new ObjectPool<GameObject>(factory, 1));

        OnWorker(() => factory.Destroy(obj));
        // The request has been made but the object still lives; the next Step carries it out.
        Assert.True(EngineObject.IsAlive(obj));
        Step();

        Assert.False(EngineObject.IsAlive(obj));
    }

    [Fact]
    public void Free_WithoutPool_DoesNothing()
    {
        var marker = new GameObject("Loose").AddComponent<SceneObjectFactoryBase.PooledSceneObject>();
        marker.Free();
        Assert.True(EngineObject.IsAlive(marker));
    }
}
