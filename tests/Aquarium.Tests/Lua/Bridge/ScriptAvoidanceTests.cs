using System.Numerics;
using QXFramework.LuaBridge.Util;
using QXROV;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class ScriptAvoidanceTests : LuaWorld
{
    [Fact]
    public void Script_DrivesSimulator_ReadsAgentsBackThroughList2Table()
    {
        object?[] results = Env.DoString("""
            local V = System.Numerics.Vector3
            local sim = QXROV.RVOSimulator()
            sim:SetNumWorkers(2)
            sim:SetTimeStep(0.1)
            sim:SetAgentDefaults(10, 10, 10, 2, 2, 0.5, 2, -1, V(0, 0, 0))
            local a = sim:AddAgent(V(0, 0, 0))
            local b = sim:AddAgent(V(0, 2, 0))
            local far = sim:AddAgent(V(50, 0, 0))
            sim:SetAgentPrefVelocity(a, V(1, 0, 0))
            for i = 1, 5 do sim:DoStep() end
            local near = sim.kdTree_:QueryInSphereAgents_Agent(V(0, 0, 0), 25, 0)
            local ids = {}
            for i = 1, #near do ids[#ids + 1] = near[i].id_ end
            table.sort(ids)
            local moved = sim:GetAgentPosition(a)
            return #near, ids[1] - a, ids[2] - a, moved.X, far - a
            """);

        Assert.Equal(2L, results[0]);
        // Agent numbers run on across simulators, so they are compared against the first agent's.
        Assert.Equal(0L, results[1]);
        Assert.Equal(1L, results[2]);
        Assert.True((double)results[3]! > 0, $"agent 0 should have moved along +x, x = {results[3]}");
        Assert.Equal(2L, results[4]);
    }

    [Fact]
    public void QueryInSphereAgents_Obstacle_ReturnsObstaclesInRange()
    {
        var sim = new RVOSimulator();
        sim.AddObstacle(new Vector3(1, 0, 0), 1f, ObstacleType.Sphere);
        sim.AddObstacle(new Vector3(30, 0, 0), 1f, ObstacleType.Sphere);
        sim.ProcessObstacles();
        Env.Global.Set("sim", sim);

        object?[] results = Env.DoString("""
            local t = sim.kdTreeSphereObs_:QueryInSphereAgents_Obstacle(System.Numerics.Vector3(0, 0, 0), 4, 0)
            return #t, t[1].position.X
            """);

        Assert.Equal([1L, 1.0], results);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void List2Table_List_HoldsItemsAtOneToN(int count)
    {
        var items = new List<string>();
        for (int i = 0; i < count; i++) items.Add("item" + i);
        Env.Global.Set("t", LuaTypeUtil.List2Table(items));

        object?[] results = Env.DoString("local n = 0 for _ in pairs(t) do n = n + 1 end return n, #t, t[1], t[3]");

        Assert.Equal(new object?[] { (long)count, (long)count, count > 0 ? "item0" : null, count > 0 ? "item2" : null }, results);
    }
}
