using System.Collections;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Util;

/// <summary>Conversions of C# collections into Lua values, for scripts.</summary>
public static class LuaTypeUtil
{
    /// <summary>A new Lua table with the list's items at the keys 1 to n, in list order.</summary>
    /// <remarks>Uses the current environment (<see cref="LuaEnv.Current"/>); main thread only.</remarks>
    public static LuaTable List2Table(IList list)
    {
        LuaEnv env = LuaEnv.Current
            ?? throw new InvalidOperationException($"{nameof(List2Table)} needs a Lua environment; none is open.");
        LuaTable table = env.NewTable();
        for (int i = 0; i < list.Count; i++) table.RawSet(i + 1, list[i]);
        return table;
    }
}
