namespace Aquarium.Desktop.Tests.Commands;

/// <summary>The low-memory notice from a real signal: a child whose runtime may use 256 MB fills half of it.</summary>
public sealed class LowMemoryNoticeTests
{
    private const string HoardingScript = """
        local E = Aquarium.Engine
        local message = QXFramework.LuaBridge.Message.BaseMessage.Bind(E.GameObject("watcher"))
        local notices = 0
        message.onLowMemory:Add(function() notices = notices + 1 end)
        local loop = E.EngineLoop.Current
        loop:Step(1 / 60)
        local hoard = {}
        for i = 1, %HOARD% do
          hoard[i] = E.Texture2D(1024, 1024) -- 16 MB of pixels each
          loop:Step(1 / 60)
        end
        for i = 1, 30 do loop:Step(1 / 60) end
        error("low-memory notices: " .. notices, 0)
        """;

    [Theory]
    [InlineData(10, "low-memory notices: 1")]
    [InlineData(1, "low-memory notices: 0")]
    public void OnLowMemory_MemoryLoadPastTheThreshold_FiresOncePerCrossing(int hoard, string expected)
    {
        ChildRun run = AquariumProcess.RunLua(HoardingScript.Replace("%HOARD%", hoard.ToString()), environment: new Dictionary<string, string>
        {
            ["DOTNET_GCHeapHardLimit"] = "0x10000000",
            ["AQUARIUM_LOW_MEMORY_LOAD"] = "0.5",
        });

        run.AssertLuaError(expected);
    }
}
