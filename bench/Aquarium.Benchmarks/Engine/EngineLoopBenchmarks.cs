using System.Collections;
using System.Numerics;
using Aquarium.Engine;
using BenchmarkDotNet.Attributes;

namespace Aquarium.Benchmarks.Engine;

/// <summary>One engine frame over a world of moving behaviours and waiting routines.</summary>
/// <remarks>
/// The world holds <see cref="BehaviourCount"/> objects whose behaviour moves its transform each Update
/// and counts its FixedUpdates, and as many routines that yield "next frame" for ever. Each operation is
/// one <see cref="EngineLoop.Step"/> of 1/60 s, so about one fixed tick per frame. Once warm a frame
/// allocates nothing.
/// </remarks>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    [Params(100, 1000)]
    public int BehaviourCount;

    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop();
        for (int i = 0; i < BehaviourCount; i++)
        {
            var fish = new GameObject("fish").AddComponent<Swimmer>();
            fish.StartCoroutine(Idle());
        }
        for (int frame = 0; frame < 10; frame++) _loop.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void Step() => _loop.Step(1.0 / 60.0);

    private static IEnumerator Idle()
    {
        while (true) yield return null;
    }

    private sealed class Swimmer : Behaviour
    {
        private int _ticks;

        protected override void Update() => transform.position += new Vector3(Time.deltaTime, 0f, 0f);

        protected override void FixedUpdate() => _ticks++;
    }
}
