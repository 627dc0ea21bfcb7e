using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>What one Lua environment's lpeg module keeps between calls.</summary>
internal sealed class LpegSettings
{
    /// <summary>Makes the settings of a freshly opened module, on the environment of <paramref name="state"/>.</summary>
    public LpegSettings(LuaState state)
    {
        LuaFunction indexer = state.Env.LoadString("local t, k = ... return t[k]", "=lpeg");
        indexer.PushTo(state.Handle);
        Indexer = LpegValue.From(state, -1);
        state.Pop(1);
        indexer.Dispose();
    }

    /// <summary>The backtrack stack limit set by <c>lpeg.setmaxstack</c>.</summary>
    public int MaxStack { get; set; } = LpegMatcher.DefaultMaxStack;

    /// <summary>A Lua function t[k] with metamethods, for query captures on tables that have a metatable.</summary>
    public LpegValue Indexer { get; }
}
