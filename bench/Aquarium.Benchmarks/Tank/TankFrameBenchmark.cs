using BenchmarkDotNet.Attributes;

namespace Aquarium.Benchmarks.Tank;

/// <summary>One engine frame of the tank: its frame tick (pellets, schools, fish) and one simulator DoStep, after 100 warm-up frames; beside it the DoStep alone, which the frame is measured against.</summary>
[MemoryDiagnoser]
public class TankFrameBenchmark
{
    private TankScenario _scenario = null!;

    [Params(200, 2_000)]
    public int Fish { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scenario = new TankScenario(Fish, seed: 1);
        for (int i = 0; i < 100; i++) _scenario.Step();
    }

    [Benchmark(Baseline = true)]
    public void DoStepAlone() => _scenario.Manager.rvoSim!.DoStep();

    [Benchmark]
    public void FrameWithDoStep() => _scenario.Step();
}
