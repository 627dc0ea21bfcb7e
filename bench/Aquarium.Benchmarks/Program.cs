using BenchmarkDotNet.Running;

namespace Aquarium.Benchmarks;

/// <summary>Runs BenchmarkDotNet benchmarks, or a quick command named by the first argument.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
