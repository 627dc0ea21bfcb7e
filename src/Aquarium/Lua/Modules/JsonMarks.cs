using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>What a table is meant to be in JSON, read from the "__jsontype" field of its metatable.</summary>
internal enum JsonKind
{
    Array,
    Object,
}

/// <summary>How deep "cjson" nests: deeper text fails to decode and deeper tables fail to encode.</summary>
internal static class JsonLimits
{
    public const int MaxDepth = 1000;
}

/// <summary>The values one "cjson" module shares with scripts: the null placeholder and the two metatables that mark tables.</summary>
/// <remarks>A table is marked by the "__jsontype" field of its metatable ("array" or "object"), so a script's own
/// metatable can mark it too. Decoded arrays and objects get the shared mark metatables.</remarks>
internal sealed class JsonMarks(LuaFunction nullValue, LuaTable arrayMetatable, LuaTable objectMetatable)
{
    public const string MarkField = "__jsontype";

    /// <summary>The null placeholder: a function, so no other value can be mistaken for it.</summary>
    public LuaFunction Null { get; } = nullValue;

    public LuaTable ArrayMetatable { get; } = arrayMetatable;

    public LuaTable ObjectMetatable { get; } = objectMetatable;

    public bool IsNull(LuaState state, int index)
    {
        index = state.AbsIndex(index);
        state.PushObject(Null);
        bool isNull = state.RawEquals(index, -1);
        state.Pop(1);
        return isNull;
    }

    /// <summary>The kind the table at <paramref name="index"/> is marked as, or null when it has no mark.</summary>
    public static JsonKind? KindOf(LuaState state, int index)
    {
        if (!state.GetMetatable(index)) return null;
        state.RawGetField(-1, MarkField);
        JsonKind? kind = state.ToStringValue(-1) switch
        {
            "array" => JsonKind.Array,
            "object" => JsonKind.Object,
            _ => null,
        };
        state.Pop(2);
        return kind;
    }

    public LuaTable MetatableOf(JsonKind kind) => kind == JsonKind.Array ? ArrayMetatable : ObjectMetatable;
}
