using BenchmarkDotNet.Attributes;

namespace Aquarium.Benchmarks.Avoidance;

/// <summary>One simulator step of the fixed avoidance workload, after 50 warm-up steps.</summary>
[MemoryDiagnoser]
public class AvoidanceBenchmark
{
    private AvoidanceScenario _scenario = null!;

    [Params(1_000, 10_000, 50_000)]
    public int Agents { get; set; }

    [Params(1, 8)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scenario = new AvoidanceScenario(Agents, Workers, seed: 1);
        for (int i = 0; i < 50; i++)
            _scenario.Step();
    }

    [Benchmark]
    public void Step() => _scenario.Step();
}
