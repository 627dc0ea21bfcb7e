using QXFramework.LuaBridge.Binding;

namespace Aquarium.Tests.Lua;

public static class StormTarget
{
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
    /// <summary>Errors in the storm; half are C# exceptions, half Lua errors raised under a C# callback.</summary>
    private const int StormErrors = 100_000;

    [Fact]
    public void ErrorStorm_PcallCatchesEveryError_AndEveryMessageIsRight()
    {
        using var env = new LuaEnv();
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
              if i % 1000 == 0 then
                collectgarbage()
                T.CollectDotNet()
                if T.Echo("alive") ~= "alive" then wrong = wrong + 1 end
              end
            end
            return caught, wrong
            """, "@storm.lua");
        env.Tick();

        Assert.Equal((long)StormErrors, results[0]);
        Assert.Equal(0L, results[1]);
        Assert.Equal(2L, env.DoString("return 1 + 1")[0]);
    }
}
