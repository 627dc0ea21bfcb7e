using Aquarium.Engine;
using QXFramework.LuaBridge.Binding;
using QXROV;

namespace Aquarium.Tests.Lua;

/// <summary>Scripts driving real engine and avoidance classes through the binding.</summary>
public sealed class EngineBindingTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly LuaEnv _env = new();

    public EngineBindingTests()
    {
        _env.Export(typeof(GameObject), typeof(EngineObject), typeof(Transform), typeof(RVOSimulator), typeof(System.Numerics.Vector3), typeof(LayerMask), typeof(Masks));
    }

    public void Dispose() => _env.Dispose();

    public static class Masks
    {
        public static int Bits(LayerMask mask) => mask.value;
    }

    [Fact]
    public void Script_PassesNumberWhereImplicitConversionExists()
    {
        Assert.Equal(40L, _env.DoString("return Aquarium.Tests.Lua.EngineBindingTests.Masks.Bits(40)")[0]);
    }

    [Fact]
    public void Script_BuildsObjectsMovesAndInstantiates()
    {
        object?[] results = _env.DoString("""
            local V = System.Numerics.Vector3
            local GameObject = Aquarium.Engine.GameObject
            local tank = GameObject('tank')
            tank.transform.position = V(1, 2, 3)
            local fish = GameObject('fish')
            fish.transform:SetParent(tank.transform)
            fish.transform.localPosition = V(0, 1, 0)
            tank.layer = 4
            local copy = Aquarium.Engine.EngineObject.Instantiate(tank)
            return fish.transform.position.Y, fish.transform.parent == tank.transform, tank.layer,
              copy.transform.childCount, copy.name ~= tank.name or copy ~= tank
            """);
        Assert.Equal([3.0, true, 4L, 1L, true], results);
    }

    [Fact]
    public void Script_DrivesSimulatorAndReadsAgentsBack()
    {
        object?[] results = _env.DoString("""
            local V = System.Numerics.Vector3
            local sim = QXROV.RVOSimulator()
            sim:SetTimeStep(0.1)
            sim:SetNumWorkers(2)
            sim:SetAgentDefaults(5, 5, 10, 2, 2, 0.5, 2, 10, V.Zero)
            local a = sim:AddAgent(V(0, 0, 0))
            sim:AddAgent(V(10, 0, 0))
            sim:SetAgentPrefVelocity(a, V(1, 0, 0))
            for i = 1, 10 do sim:DoStep() end
            return sim:GetAgentPosition(a).X, sim:GetNumAgents(), sim:getAgent(a) ~= nil
            """);
        Assert.InRange((double)results[0]!, 0.5, 1.5);
        Assert.Equal(2L, results[1]);
        Assert.Equal(true, results[2]);
    }

    [Theory]
    [InlineData("local t = fish.transform", "GameObject.transform: the GameObject was destroyed")]
    [InlineData("fish.name = 'ghost'", "GameObject.name: the GameObject was destroyed")]
    [InlineData("fish:SetActive(false)", "GameObject.SetActive: the GameObject was destroyed")]
    [InlineData("local p = transform.position", "Transform.position: the Transform was destroyed")]
    [InlineData("local c = transform:GetChild(0)", "Transform.GetChild: the Transform was destroyed")]
    public void Handle_OfADestroyedObject_RaisesAnErrorNamingTypeAndMember(string statement, string expected)
    {
        object?[] results = _env.DoString($$"""
            local fish = Aquarium.Engine.GameObject('fish')
            local transform = fish.transform
            Aquarium.Engine.EngineObject.DestroyImmediate(fish)
            local ok, message = pcall(function() {{statement}} end)
            return ok, message
            """, "@ghost.lua");

        Assert.Equal(false, results[0]);
        Assert.Equal($"ghost.lua:4: {expected}", results[1]);
    }
}
