namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua value that could not be converted to what a C# member asked for.</summary>
internal sealed class LuaArgumentException : InvalidCastException
{
    public LuaArgumentException(int index, string expected, int luaType)
        : this(index, expected, LuaMarshal.TypeName(luaType))
    {
    }

    public LuaArgumentException(int index, string expected, string got)
        : base($"bad argument #{index} ({expected} expected, got {got})")
    {
    }

    public LuaArgumentException(string message)
        : base(message)
    {
    }
}
