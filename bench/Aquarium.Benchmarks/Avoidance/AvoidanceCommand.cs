using System.Diagnostics;
using System.Globalization;

namespace Aquarium.Benchmarks.Avoidance;

/// <summary>The quick avoidance measurement: <c>avoidance --agents N --workers W [--steps S] [--warmup K] [--seed X]</c>, printing one JSON line.</summary>
internal static class AvoidanceCommand
{
    private const string Usage = "usage: avoidance --agents N --workers W [--steps S] [--warmup K] [--seed X]";

    public static int Run(string[] args)
    {
        if (!TryParse(args, out Options options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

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

    private readonly record struct Options(int Agents, int Workers, int Steps, int Warmup, int Seed);

    private static bool TryParse(string[] args, out Options options, out string? error)
    {
        int agents = -1, workers = -1, steps = 200, warmup = 50, seed = 1;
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
                default:
                    error = $"unknown option {args[i]}";
                    return false;
            }
            i++;
        }
        if (agents < 0 || workers < 1 || steps < 0 || warmup < 0)
        {
            error = "--agents (0 or more) and --workers (1 or more) are required; --steps and --warmup cannot be negative";
            return false;
        }
        options = new Options(agents, workers, steps, warmup, seed);
        error = null;
        return true;
    }
}
