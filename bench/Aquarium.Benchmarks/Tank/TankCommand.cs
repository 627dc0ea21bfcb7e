using System.Diagnostics;
using System.Globalization;
using Aquarium.Engine;

namespace Aquarium.Benchmarks.Tank;

/// <summary>The quick tank measurement: <c>tank --fish N [--frames F] [--warmup K]</c>, printing one JSON line with the frame split into its fixed tick (the simulator step) and the rest (schools, fish), the simulator's step alone beside it, and the bytes the frames allocated on the main thread.</summary>
/// <remarks>The step alone runs F more steps after the frames, back to back and without frame ticks, as the benchmark's baseline does.</remarks>
internal static class TankCommand
{
    public static int Run(string[] args)
    {
        int fish = 2000, frames = 300, warmup = 100;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--fish": fish = value; break;
                case "--frames": frames = value; break;
                case "--warmup": warmup = value; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; usage: tank --fish N [--frames F] [--warmup K]");
                    return 2;
            }
        }

        var scenario = new TankScenario(fish, seed: 1);
        for (int i = 0; i < warmup; i++) scenario.Step();

        // The fixed tick ends with FixedTickEnded; everything after it in the frame is the frame tick.
        long frameStart = 0, fixedTicks = 0;
        EngineLoop.Current!.FixedTickEnded += () => fixedTicks += Stopwatch.GetTimestamp() - frameStart;
        long total = 0, allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            frameStart = Stopwatch.GetTimestamp();
            scenario.Step();
            total += Stopwatch.GetTimestamp() - frameStart;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }

        ulong stateHash = StateHash(scenario);

        long stepStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) scenario.Manager.rvoSim!.DoStep();
        long stepsAlone = Stopwatch.GetTimestamp() - stepStart;

        double ms = 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{{\"fish\":{0},\"frames\":{1},\"ms_per_frame\":{2:F3},\"ms_fixed_tick\":{3:F3},\"ms_rest\":{4:F3},\"ms_step_alone\":{5:F3},\"ratio\":{6:F2},\"state\":\"{7:x16}\",\"main_thread_bytes\":{8}}}",
            fish, frames, total * ms, fixedTicks * ms, (total - fixedTicks) * ms, stepsAlone * ms, (double)total / stepsAlone, stateHash, allocated));
        return 0;
    }

    /// <summary>A hash of every fish's simulator position, velocity and preferred velocity after the frames, the same for two builds that play the same game.</summary>
    private static ulong StateHash(TankScenario scenario)
    {
        QXROV.RVOSimulator sim = scenario.Manager.rvoSim!;
        ulong hash = 14695981039346656037UL;
        void Add(System.Numerics.Vector3 v)
        {
            foreach (float f in (ReadOnlySpan<float>)[v.X, v.Y, v.Z])
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        }
        foreach (Game.GameAgent fish in scenario.Manager.m_agentMap.Values)
        {
            Add(sim.GetAgentPosition(fish.sid));
            Add(sim.GetAgentVelocity(fish.sid));
            Add(sim.GetAgentPrefVelocity(fish.sid));
        }
        return hash;
    }
}
