namespace Aquarium.Engine;

/// <summary>The engine's shared random number source.</summary>
/// <remarks>
/// One generator for the whole game, so a seed set by <see cref="InitState"/> makes a run repeatable.
/// Main thread only: the generator is not thread-safe, and no worker draws from it.
/// </remarks>
public static class Random
{
    private static System.Random _generator = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => _generator = new System.Random(seed);

    /// <summary>A uniform float in the closed range 0 to 1.</summary>
    public static float value => (float)(_generator.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A uniform float in the closed range between <paramref name="minInclusive"/> and <paramref name="maxInclusive"/>.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _generator.Next(minInclusive, maxExclusive);
}
