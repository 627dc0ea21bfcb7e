using BenchmarkDotNet.Running;

namespace Aquarium.Benchmarks;

/// <summary>Runs BenchmarkDotNet benchmarks, or a quick command named by the first argument.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : null)
        {
            case "avoidance":
                return Avoidance.AvoidanceCommand.Run(args[1..]);
            case "tank":
                return Tank.TankCommand.Run(args[1..]);
            case "boot":
                return Boot.BootTimelineCommand.Run(args[1..]);
            case "lua-paired":
                return Lua.LuaPairedCommand.Run(args[1..]);
            case "draw":
                return Drawing.DrawCommand.Run(args[1..]);
            case "draw-raw":
                return Drawing.RawFishReference.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
