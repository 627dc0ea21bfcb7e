using System.Numerics;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.Util;

namespace QXROV;

// The script forms of the sphere query: the results go to Lua as array tables.
public sealed partial class KdTree
{
    /// <summary>The agents strictly within √<paramref name="rangeSq"/> of <paramref name="center"/>, as a Lua table at keys 1 to n in visiting order.</summary>
    /// <remarks>Main thread only (it makes a Lua table).</remarks>
    public LuaTable QueryInSphereAgents_Agent(Vector3 center, float rangeSq, int node)
    {
        var results = new List<Agent>();
        QueryInSphereAgents(center, rangeSq, node, results);
        return LuaTypeUtil.List2Table(results);
    }

    /// <summary>The obstacles strictly within √<paramref name="rangeSq"/> of <paramref name="center"/>, as a Lua table at keys 1 to n in visiting order.</summary>
    /// <remarks>Main thread only (it makes a Lua table).</remarks>
    public LuaTable QueryInSphereAgents_Obstacle(Vector3 center, float rangeSq, int node)
    {
        var results = new List<Obstacle>();
        QueryInSphereAgents(center, rangeSq, node, results);
        return LuaTypeUtil.List2Table(results);
    }
}
