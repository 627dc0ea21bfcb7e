using System.Diagnostics;
using System.Globalization;

namespace Aquarium.Benchmarks.Avoidance;

/// <summary>The quick avoidance measurement: <c>avoidance --agents N --workers W [--steps S] [--warmup K] [--seed X] [--jit-warmup-ms M]</c>, printing one JSON line.</summary>
/// <remarks>
/// Before the measured scenario is made, a throwaway one of the same size and worker count steps for
/// M milliseconds (default 1,500; 0 skips it), so the measured steps run fully compiled code. The
/// runtime first runs new code unoptimised and recompiles the hot methods in the background, which
/// takes about a second of stepping; without it the 50 warm-up steps and the first hundred measured
/// ones at 1,000 agents run partly unoptimised, three times slower on eight workers. The measured
/// scenario itself still starts fresh, so its checksum does not depend on M.
/// </remarks>
internal static class AvoidanceCommand
{
    private const string Usage = "usage: avoidance --agents N --workers W [--steps S] [--warmup K] [--seed X] [--jit-warmup-ms M]";

    public static int Run(string[] args)
    {
        if (!TryParse(args, out Options options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        WarmUpJit(options);
        var scenario = new AvoidanceScenario(options.Agents, options.Workers, options.Seed);
        for (int i = 0; i < options.Warmup; i++)
            scenario.Step();

        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < options.Steps; i++)
            scenario.Step();
        TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        double nanoseconds = elapsed.TotalNanoseconds;
        double steps = Math.Max(1, options.Steps);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{{\"agents\":{0},\"workers\":{1},\"steps\":{2},\"ns_per_agent_step\":{3:F1},\"ms_per_step\":{4:F3},\"alloc_bytes_per_step\":{5:F1},\"checksum\":{6:R}}}",
            options.Agents, options.Workers, options.Steps,
            nanoseconds / (steps * Math.Max(1, options.Agents)), nanoseconds / steps / 1e6, allocated / steps,
            scenario.Checksum()));
        return 0;
    }

    private static void WarmUpJit(Options options)
    {
        if (options.JitWarmupMilliseconds == 0)
            return;
        var throwaway = new AvoidanceScenario(options.Agents, options.Workers, options.Seed);
        long started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < options.JitWarmupMilliseconds)
            throwaway.Step();
        throwaway.StopWorkers();
    }

    private readonly record struct Options(int Agents, int Workers, int Steps, int Warmup, int Seed, int JitWarmupMilliseconds);

    private static bool TryParse(string[] args, out Options options, out string? error)
    {
        int agents = -1, workers = -1, steps = 200, warmup = 50, seed = 1, jitWarmupMilliseconds = 1500;
        options = default;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                error = $"option {args[i]} needs an integer value";
                return false;
            }
            switch (args[i])
            {
                case "--agents": agents = value; break;
                case "--workers": workers = value; break;
                case "--steps": steps = value; break;
                case "--warmup": warmup = value; break;
                case "--seed": seed = value; break;
                case "--jit-warmup-ms": jitWarmupMilliseconds = value; break;
                default:
                    error = $"unknown option {args[i]}";
                    return false;
            }
            i++;
        }
        if (agents < 0 || workers < 1 || steps < 0 || warmup < 0 || jitWarmupMilliseconds < 0)
        {
            error = "--agents (0 or more) and --workers (1 or more) are required; --steps, --warmup and --jit-warmup-ms cannot be negative";
            return false;
        }
        options = new Options(agents, workers, steps, warmup, seed, jitWarmupMilliseconds);
        error = null;
        return true;
    }
}
