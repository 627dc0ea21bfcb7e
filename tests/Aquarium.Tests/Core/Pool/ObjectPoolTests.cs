/*
 * Tests ObjectPool, from slot order on one thread to a contended run on eight. CountingFactory
 * numbers the items, keeps each one in Made and counts resets and destroys on the item itself, so
 * an object can still be accounted for after the pool has dropped it. A typical test spawns,
 * returns and then reads those counters. The threaded test adds its own ownership mark, InUse,
 * which the factory does not touch.
 */
using System.Collections.Concurrent;
using QXFramework.Core.ObjectPool;

namespace Aquarium.Tests.Core.Pool;

public class ObjectPoolTests
{
    /// <summary>A pooled object that counts what happened to it; safe to use from many threads.</summary>
    private sealed class Item(int id)
    {
        public readonly int Id = id;
        /// <summary>
        /// 1 while a worker holds the item and 0 otherwise. It is a field because Interlocked and
        /// Volatile need a reference to it.
        /// </summary>
        public int InUse;
        public int Resets;
        public int Destroys;
        /// <summary>
        /// Validate reports this value, so a test clears it to have the pool reject the item on
        /// return.
        /// </summary>
        public bool Valid = true;

        public override string ToString() => $"item {Id}";
    }

    /// <summary>Makes numbered items and records every one it made.</summary>
    private sealed class CountingFactory : IObjectFactory<Item>
    {
        private int _made;

        public ConcurrentQueue<Item> Made { get; } = new();

        public Item Create(IObjectPool<Item> pool)
        {
            // The increment is atomic and returns the new value, so ids start at 1 and stay unique
            // when several threads create at once.
            var item = new Item(Interlocked.Increment(ref _made));
            Made.Enqueue(item);
            return item;
        }

        public void Destroy(Item obj) => Interlocked.Increment(ref obj.Destroys);

        public void Reset(Item obj) => Interlocked.Increment(ref obj.Resets);

        public bool Validate(Item obj) => obj.Valid;
    }

    [Fact]
    public void Spawn_AfterReturningAThenB_GivesThemBackInSlotOrder()
    {
        var factory = new CountingFactory();
        var pool = new ObjectPool<Item>(factory, 2);
        Item a = pool.Spawn();
        Item b = pool.Spawn();

        pool.Return(a);
        pool.Return(b);

        // The first return fills the first slot and Spawn looks from there, so a comes out before
        // b; a last-in, first-out pool would give b.
        Assert.Same(a, pool.Spawn());
        Assert.Same(b, pool.Spawn());
        // Two spawns and one return leave one reset, which places the reset on return and not on
        // spawn.
        Assert.Equal(1, a.Resets);
        Assert.Equal(2, factory.Made.Count);
    }

    [Fact]
    public void Return_FullPool_DestroysTheObject()
    {
        var pool = new ObjectPool<Item>(new CountingFactory(), 2);
        // Three objects come out of a pool of size 2: the maximum limits what is kept idle, not
        // what is handed out.
        Item[] items = { pool.Spawn(), pool.Spawn(), pool.Spawn() };

        foreach (Item item in items)
            pool.Return(item);

        Assert.Equal(new[] { 0, 0, 1 }, items.Select(i => i.Destroys));
    }

    [Fact]
    public void Return_InvalidObject_DestroysWithoutReset()
    {
        var factory = new CountingFactory();
        var pool = new ObjectPool<Item>(factory, 2);
        Item item = pool.Spawn();
        item.Valid = false;

        pool.Return(item);

        Assert.Equal(1, item.Destroys);
        Assert.Equal(0, item.Resets);
        // The rejected item must not have taken a slot either, so this spawn has to make a new
        // one.
        Assert.NotSame(item, pool.Spawn());
    }

    [Fact]
    public void Constructor_MaxSizeBelowInitialSize_Throws()
    {
        var error = Assert.Throws<ArgumentException>(() => new ObjectPool<Item>(new CountingFactory(), 3, 2));
        Assert.Equal("the maxSize must be greater than or equal to the initialSize", error.Message);

        // The half-made pool is finalized without slots; that must not end the process.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Fact]
    public void Constructor_InitialSize_MakesObjectsUpFront()
    {
        var factory = new CountingFactory();
        var pool = new ObjectPool<Item>(factory, 2, 4);

        Assert.Equal(2, factory.Made.Count);
        Assert.Equal((2, 4), (pool.InitialSize, pool.MaxSize));
        // The two prepared items come out in the order they were made; only then is a third
        // created on demand.
        Assert.Equal(new[] { 1, 2 }, new[] { pool.Spawn().Id, pool.Spawn().Id });
        Assert.Equal(3, pool.Spawn().Id);
    }

    [Fact]
    public void Constructor_FactoryOnly_KeepsTwiceTheProcessorCount()
    {
        var pool = new ObjectPool<Item>(new CountingFactory());
        Assert.Equal((0, Environment.ProcessorCount * 2), (pool.InitialSize, pool.MaxSize));
    }

    [Fact]
    public void Dispose_IdleObjects_DestroyedOnceAndPoolRefusesSpawn()
    {
        var factory = new CountingFactory();
        var pool = new ObjectPool<Item>(factory, 2, 2);
        Item out1 = pool.Spawn();

        pool.Dispose();
        // The second disposal must do nothing, or the idle item's count would reach 2 below.
        pool.Dispose();
        // An item still out at disposal is destroyed when it comes back, without a reset, so both
        // items end with one destroy.
        pool.Return(out1);

        Assert.All(factory.Made, item => Assert.Equal(1, item.Destroys));
        Assert.Equal(0, out1.Resets);
        Assert.Throws<ObjectDisposedException>(() => pool.Spawn());
    }

    [Fact]
    public void SpawnAndReturn_ManyThreadsAtOnce_NoObjectHandedOutTwiceOrLost()
    {
        const int threads = 8;
        const int rounds = 4000;
        var factory = new CountingFactory();
        var pool = new ObjectPool<Item>(factory, 4, 6);
        int handedOutTwice = 0;
        // Holds all workers until the last is ready, so that their spawns overlap from the first
        // round.
        using var start = new Barrier(threads);

        void Work(int seed)
        {
            var random = new System.Random(seed);
            var held = new List<Item>(3);
            start.SignalAndWait();
            for (int round = 0; round < rounds; round++)
            {
                // The upper bound is exclusive, so a worker holds 1 to 3 items. Eight workers can
                // have 24 out against 6 slots, which exercises both creation on demand and
                // destruction of the surplus.
                int count = random.Next(1, 4);
                for (int i = 0; i < count; i++)
                {
                    Item item = pool.Spawn();
                    // Exchange returns the former mark; anything but 0 means another worker still
                    // holds this item.
                    if (Interlocked.Exchange(ref item.InUse, 1) != 0)
                        Interlocked.Increment(ref handedOutTwice);
                    held.Add(item);
                }
                foreach (Item item in held)
                {
                    // The mark must be cleared before the return. Afterwards another worker may
                    // already own the item, and a late write would wipe out its mark.
                    Volatile.Write(ref item.InUse, 0);
                    pool.Return(item);
                }
                held.Clear();
            }
        }

        Thread[] workers = Enumerable.Range(0, threads).Select(i => new Thread(() => Work(i))).ToArray();
        foreach (Thread worker in workers)
            worker.Start();
        foreach (Thread worker in workers)
            worker.Join();

        Assert.Equal(0, handedOutTwice);
        // Every object made is now either idle in the pool or destroyed; disposal destroys the idle ones.
        int idle = factory.Made.Count(item => item.Destroys == 0);
        Assert.InRange(idle, 1, pool.MaxSize);
        pool.Dispose();
        // An item that the pool had lost would still show 0 destroys here, and one destroyed twice
        // would show 2.
        Assert.All(factory.Made, item => Assert.Equal(1, item.Destroys));
    }
}
