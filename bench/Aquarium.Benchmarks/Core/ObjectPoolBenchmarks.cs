using BenchmarkDotNet.Attributes;
using QXFramework.Core.ObjectPool;
using QXFramework.Utilities;

namespace Aquarium.Benchmarks.Core;

/// <summary>The pool's spawn and return once warm, on one thread and on several at once, and a weak-cache hit.</summary>
/// <remarks>
/// A warm spawn finds an idle object and a warm return an empty slot, so neither should allocate.
/// The contended case runs <see cref="Threads"/> threads that each spawn and return
/// <see cref="RoundsPerThread"/> times on one pool of twice as many slots.
/// </remarks>
[MemoryDiagnoser]
public class ObjectPoolBenchmarks
{
    private const int Threads = 4;
    private const int RoundsPerThread = 10_000;

    private sealed class Item
    {
        public int Uses;
    }

    private sealed class ItemFactory : IObjectFactory<Item>
    {
        public Item Create(IObjectPool<Item> pool) => new();

        public void Destroy(Item obj)
        {
        }

        public void Reset(Item obj) => obj.Uses++;

        public bool Validate(Item obj) => true;
    }

    private readonly ObjectPool<Item> _pool = new(new ItemFactory(), Threads * 2, Threads * 2);
    private readonly WeakValueDictionary<string, Item> _cache = new();
    private readonly Item _cached = new();

    [GlobalSetup]
    public void Setup() => _cache.Add("Res/tank/Fish.prefab", _cached);

    [Benchmark(Baseline = true)]
    public int SpawnReturn()
    {
        Item item = _pool.Spawn();
        _pool.Return(item);
        return item.Uses;
    }

    [Benchmark(OperationsPerInvoke = Threads * RoundsPerThread)]
    public void SpawnReturnContended()
    {
        Parallel.For(0, Threads, _ =>
        {
            for (int i = 0; i < RoundsPerThread; i++)
                _pool.Return(_pool.Spawn());
        });
    }

    [Benchmark]
    public bool WeakCacheHit() => _cache.TryGetValue("Res/tank/Fish.prefab", out _);
}
