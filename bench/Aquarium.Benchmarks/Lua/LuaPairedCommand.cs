using System.Diagnostics;
using System.Globalization;
using Aquarium.Engine;
using KeraLua;
using QXFramework.LuaBridge;
using QXFramework.LuaBridge.LuaView;
using LuaEnv = QXFramework.LuaBridge.Binding.LuaEnv;
using LuaFunction = QXFramework.LuaBridge.Binding.LuaFunction;
using LuaTable = QXFramework.LuaBridge.Binding.LuaTable;

namespace Aquarium.Benchmarks.Lua;

/// <summary>The Lua call ratios timed paired in one process: `lua-paired [--rounds 1000]`.</summary>
/// <remarks>
/// <para>BenchmarkDotNet runs each benchmark in a process of its own a minute after the last, so on a shared
/// machine two figures of one ratio see different loads. Here both sides of each ratio live in one
/// process and one world and are timed in alternation, round after round; each side's figure is the median
/// over the rounds, and the ratio is taken of the medians.</para>
/// <list type="bullet">
/// <item>calls: the "Update" of 1,000 Lua objects called from C# with the object, through the binding
/// (<see cref="LuaFunction.Call{T1}"/>) beside raw KeraLua (two registry pushes and <c>PCall</c>), as
/// <see cref="LuaCallBenchmarks"/> does;</item>
/// <item>frames: one <see cref="EngineLoop.Step"/> of 1,000 scene objects, for each way of ticking a Lua
/// object per frame; the sets share one world and only the measured one is active.</item>
/// </list>
/// </remarks>
internal static class LuaPairedCommand
{
    private const string Usage = "usage: lua-paired [--rounds 1000]";
    private const int Objects = 1_000;
    private const int FramesPerRound = 5;

    /// <summary>One way of giving 1,000 scene objects a Lua "Update" per frame, under its root object.</summary>
    private sealed record FrameSet(string Label, GameObject Root);

    public static int Run(string[] args)
    {
        int rounds = 1000;
        if (args.Length > 0 && (args.Length != 2 || args[0] != "--rounds"
            || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out rounds) || rounds < 1))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string loadBefore = ChildRun.LoadAverage();
        (double binding, double raw) = TimeCalls(rounds);
        Dictionary<string, double> frames = TimeFrames(rounds);
        double rawFrame = frames[RawUpdate];

        Console.WriteLine($"Paired over {rounds} rounds in one process; load average {loadBefore} before, {ChildRun.LoadAverage()} after.");
        Console.WriteLine();
        Console.WriteLine("| Measure | median | ratio |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine(Row("Update(self) on 1,000 Lua objects from C#, binding", binding, binding / raw));
        Console.WriteLine(Row("Update(self) on 1,000 Lua objects from C#, raw KeraLua", raw, 1));
        foreach ((string label, double time) in frames)
            Console.WriteLine(Row($"frame of 1,000 objects: {label}", time, time / rawFrame));
        Console.WriteLine();
        Console.WriteLine("Ratios are to the raw KeraLua side: the calls to raw calls, each frame to the raw frame calling Update(self).");
        return 0;
    }

    private static string Row(string label, double microseconds, double ratio) =>
        string.Format(CultureInfo.InvariantCulture, "| {0} | {1:F1} us | {2:F2}x |", label, microseconds, ratio);

    private static (double Binding, double Raw) TimeCalls(int rounds)
    {
        var calls = new LuaCallBenchmarks();
        calls.Setup();
        try
        {
            var binding = new List<double>(rounds);
            var raw = new List<double>(rounds);
            WarmUp(() =>
            {
                calls.UpdateObjects_Binding();
                calls.UpdateObjects_RawKeraLua();
            });
            for (int round = 0; round < rounds; round++)
            {
                binding.Add(Time(calls.UpdateObjects_Binding));
                raw.Add(Time(calls.UpdateObjects_RawKeraLua));
            }
            return (Median(binding), Median(raw));
        }
        finally
        {
            calls.Cleanup();
        }
    }

    private const string LuaClosure = "LuaBehaviours, script subscribes function() self:Update() end";
    private const string LuaMethod = "LuaBehaviours, script subscribes Fish.Update with self";
    private const string RawUpdate = "raw KeraLua behaviours calling Update(self)";
    private const string RawClosure = "raw KeraLua behaviours calling that closure";

    private static Dictionary<string, double> TimeFrames(int rounds)
    {
        var loop = new EngineLoop();
        LuaEnvManager.Dispose();
        using var raw = new KeraLua.Lua();
        try
        {
            List<FrameSet> sets =
            [
                LuaBehaviours(LuaClosure, "bench.ClosureFish", BehaviourBenchmarks.SubscribingFishClass),
                LuaBehaviours(LuaMethod, "bench.MethodFish", BehaviourBenchmarks.MethodSubscribingFishClass),
                RawFish(RawUpdate, raw, "return Fish()", 1),
                RawFish(RawClosure, raw, "local self = Fish() return self, function() self:Update() end", 0),
            ];
            var times = sets.ToDictionary(s => s, _ => new List<double>(rounds));
            WarmUp(() =>
            {
                foreach (FrameSet set in sets)
                {
                    foreach (FrameSet other in sets)
                        other.Root.SetActive(other == set);
                    loop.Step(0.02);
                }
            });
            for (int round = 0; round < rounds; round++)
            {
                foreach (FrameSet set in sets)
                {
                    foreach (FrameSet other in sets)
                        other.Root.SetActive(other == set);
                    loop.Step(0.02); // the set's first frame back: enable and start work
                    var frames = new List<double>(FramesPerRound);
                    for (int frame = 0; frame < FramesPerRound; frame++)
                        frames.Add(Time(() => loop.Step(0.02)));
                    times[set].Add(Median(frames));
                }
            }
            return times.ToDictionary(pair => pair.Key.Label, pair => Median(pair.Value));
        }
        finally
        {
            LuaEnvManager.Dispose();
        }
    }

    private static FrameSet LuaBehaviours(string label, string module, string fishClass)
    {
        LuaEnv env = LuaEnvManager.LuaEnv;
        using (LuaFunction opener = env.LoadString(fishClass, "=" + module))
        using (LuaTable package = env.Global.Get<LuaTable>("package")!)
        using (LuaTable preload = package.Get<LuaTable>("preload")!)
        {
            preload.Set(module, opener);
        }
        var root = new GameObject(label);
        for (int i = 0; i < Objects; i++)
        {
            var host = new GameObject("fish");
            host.SetActive(false);
            host.transform.SetParent(root.transform, false);
            host.AddComponent<LuaBehaviour>().script = new ScriptDataInfo { filePathNew = module.Replace('.', '/') + ".lua" };
            host.SetActive(true);
        }
        return new FrameSet(label, root);
    }

    private static FrameSet RawFish(string label, KeraLua.Lua lua, string objectChunk, int arguments)
    {
        lua.DoString(BehaviourBenchmarks.FishClass + " _G.Fish = Fish");
        var root = new GameObject(label);
        for (int i = 0; i < Objects; i++)
        {
            var host = new GameObject("fish");
            host.transform.SetParent(root.transform, false);
            var fish = host.AddComponent<RawLuaFish>();
            lua.DoString(objectChunk);
            if (arguments == 1) lua.GetField(-1, "Update");
            int function = lua.Ref(LuaRegistry.Index);
            fish.Bind(lua, function, lua.Ref(LuaRegistry.Index), arguments);
        }
        return new FrameSet(label, root);
    }

    // Runs the code for a second first, so the JIT has moved the hot paths to their optimised tier.
    private static void WarmUp(Action action)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
            action();
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static double Median(List<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }
}
