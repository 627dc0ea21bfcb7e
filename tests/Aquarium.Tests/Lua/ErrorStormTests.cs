using QXFramework.LuaBridge.Binding;

namespace Aquarium.Tests.Lua;

public static class StormTarget
{
    public sealed class Token(int number)
    {
        public int Number { get; } = number;
    }

    public static Token Make(int number) => new(number);

    public static void Housekeeping() => LuaEnv.Current!.Tick();

    public static void Throw(string message) => throw new InvalidOperationException(message);

    public static void RunScript(LuaFunction script) => script.Call();

    public static string Echo(string text) => text;

    public static void CollectDotNet()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}

public sealed class ErrorStormTests
{
    /// <summary>Errors in the storm; half are C# exceptions, half Lua errors raised under a C# callback.
    /// Each step also makes a C# object handle, so handles churn through the collections and ticks.</summary>
    private const int StormErrors = 100_000;

    [Fact]
    public void ErrorStorm_PcallCatchesEveryError_AndEveryMessageIsRight()
    {
        // Each error crosses C# as an exception, so the storm takes seconds: the runaway guard's limit stays out of it.
        using var env = new LuaEnv { CallTimeLimit = TimeSpan.Zero };
        env.Export(typeof(StormTarget));
        object?[] results = env.DoString($$"""
            local T = Aquarium.Tests.Lua.StormTarget
            local wrong, caught = 0, 0
            for i = 1, {{StormErrors}} do
              local ok, message
              if i % 2 == 0 then
                ok, message = pcall(T.Throw, "thrown " .. i)
                if message ~= "thrown " .. i then wrong = wrong + 1 end
              else
                ok, message = pcall(T.RunScript, function() error("raised " .. i, 0) end)
                if message ~= "raised " .. i then wrong = wrong + 1 end
              end
              if not ok then caught = caught + 1 end
              if T.Make(i).Number ~= i then wrong = wrong + 1 end
              if i % 1000 == 0 then
                collectgarbage()
                T.CollectDotNet()
                T.Housekeeping()
                if T.Echo("alive") ~= "alive" then wrong = wrong + 1 end
              end
            end
            return caught, wrong
            """, "@storm.lua");
        env.CollectGarbage();
        env.Tick();

        Assert.Equal((long)StormErrors, results[0]);
        Assert.True(env.HeldObjectCount < 100, $"{env.HeldObjectCount} handles still held after the storm");
        Assert.Equal(0L, results[1]);
        Assert.Equal(2L, env.DoString("return 1 + 1")[0]);
    }
}
