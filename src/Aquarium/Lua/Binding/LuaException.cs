namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua error that reached C#: the Lua message and the Lua traceback at the point it was raised.</summary>
public sealed class LuaException : Exception
{
    /// <summary>Makes the exception from the Lua message and traceback.</summary>
    public LuaException(string message, string luaTraceback)
        : base(message)
    {
        LuaTraceback = luaTraceback;
    }

    /// <summary>The Lua stack at the error, as debug.traceback prints it (may be empty).</summary>
    public string LuaTraceback { get; }

    /// <inheritdoc />
    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{LuaTraceback}";
}
