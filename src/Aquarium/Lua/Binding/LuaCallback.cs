namespace QXFramework.LuaBridge.Binding;

/// <summary>A C# function callable from Lua: reads its arguments from the stack, pushes its results and returns their count.</summary>
/// <remarks>It may throw: the binding catches everything and raises the exception's text as a Lua error at the caller.</remarks>
public delegate int LuaCallback(LuaState state);
