namespace Aquarium.Benchmarks.Lua;

/// <summary>The C# side the Lua benchmarks call into.</summary>
public static class LuaBenchTarget
{
    /// <summary>A trivial method, so the benchmark measures the crossing and not the work.</summary>
    public static long Add(long a, long b) => a + b;
}
