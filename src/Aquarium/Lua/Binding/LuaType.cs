namespace QXFramework.LuaBridge.Binding;

/// <summary>The basic types of Lua values, numbered as the C API numbers them.</summary>
public enum LuaType
{
    /// <summary>No value at that stack index.</summary>
    None = -1,
    /// <summary>nil.</summary>
    Nil = 0,
    /// <summary>true or false.</summary>
    Boolean = 1,
    /// <summary>A bare pointer.</summary>
    LightUserData = 2,
    /// <summary>An integer or a float.</summary>
    Number = 3,
    /// <summary>A byte string.</summary>
    String = 4,
    /// <summary>A table.</summary>
    Table = 5,
    /// <summary>A Lua or C function.</summary>
    Function = 6,
    /// <summary>A block of memory with a metatable, such as a handle of a C# object.</summary>
    UserData = 7,
    /// <summary>A coroutine.</summary>
    Thread = 8,
}
