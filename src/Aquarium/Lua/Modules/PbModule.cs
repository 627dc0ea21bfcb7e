using Google.Protobuf;
using Google.Protobuf.Reflection;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "pb" module: protocol buffer messages as Lua tables, on Google.Protobuf's descriptors and coded streams.</summary>
/// <remarks>
/// <para>Functions, as scripts written for the usual Lua protobuf library call them:
/// <c>load(bytes)</c> takes a compiled FileDescriptorSet (what <c>protoc --descriptor_set_out --include_imports</c>
/// writes) and returns <c>true, #bytes</c>, or <c>false, message</c>; later loads add to the earlier ones.
/// <c>encode(type, table)</c> → the wire bytes as a string; <c>decode(type, bytes)</c> → a table;
/// <c>type(name)</c> → full name, simple name and "message" or "enum", or nil; <c>enum(type, v)</c> turns an
/// enum name into its number and a number into its name; <c>clear()</c> forgets every loaded type.
/// Type names may start with ".".</para>
/// <para>Tables use field names as keys; repeated fields are arrays, maps are tables, nested messages are
/// tables, enums decode as their names (a number that names no value stays a number) and encode from a
/// name or a number, bytes are Lua strings, 64-bit integers are Lua integers (uint64 above 2^63 wraps
/// to negative). Decoding sets only the fields present on the wire; unknown fields are skipped.
/// Groups are not supported.</para>
/// </remarks>
public static class PbModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "pb";

    /// <summary>Pushes the module table; the opener for package.preload.</summary>
    public static int Open(LuaState state)
    {
        var registry = new PbTypeRegistry();
        state.NewTable(0, 8);
        Set(state, "load", s => Load(s, registry));
        Set(state, "encode", s => Encode(s, registry));
        Set(state, "decode", s => Decode(s, registry));
        Set(state, "type", s => TypeInfo(s, registry));
        Set(state, "enum", s => EnumValue(s, registry));
        Set(state, "clear", s =>
        {
            registry.Clear();
            return 0;
        });
        return 1;
    }

    private static void Set(LuaState state, string name, LuaCallback function)
    {
        state.PushFunction(function);
        state.RawSetField(-2, name);
    }

    private static int Load(LuaState state, PbTypeRegistry registry)
    {
        if (state.TypeOf(1) != LuaType.String) throw new ArgumentException($"bad argument #1 to 'load' (string expected, got {state.TypeName(1)})");
        byte[] data = state.ToBytes(1).ToArray();
        try
        {
            registry.Load(data);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or DescriptorValidationException or ArgumentException or InvalidOperationException)
        {
            state.PushBoolean(false);
            state.PushString(e.Message);
            return 2;
        }
        state.PushBoolean(true);
        state.PushInteger(data.Length);
        return 2;
    }

    private static int Encode(LuaState state, PbTypeRegistry registry)
    {
        MessageDescriptor message = registry.Message(TypeName(state, 1));
        if (state.TypeOf(2) != LuaType.Table) throw new ArgumentException($"bad argument #2 to 'encode' (table expected, got {state.TypeName(2)})");
        state.PushBytes(PbCodec.Encode(state, 2, message));
        return 1;
    }

    private static int Decode(LuaState state, PbTypeRegistry registry)
    {
        MessageDescriptor message = registry.Message(TypeName(state, 1));
        if (state.TypeOf(2) != LuaType.String && !state.IsNoneOrNil(2)) throw new ArgumentException($"bad argument #2 to 'decode' (string expected, got {state.TypeName(2)})");
        byte[] data = state.ToBytes(2).ToArray();
        PbCodec.Decode(state, data, message);
        return 1;
    }

    private static int TypeInfo(LuaState state, PbTypeRegistry registry)
    {
        string name = TypeName(state, 1);
        if (registry.TryGetMessage(name, out MessageDescriptor? message))
        {
            state.PushString("." + message.FullName);
            state.PushString(message.Name);
            state.PushString("message");
            return 3;
        }
        if (registry.TryGetEnum(name, out EnumDescriptor? enumType))
        {
            state.PushString("." + enumType.FullName);
            state.PushString(enumType.Name);
            state.PushString("enum");
            return 3;
        }
        state.PushNil();
        return 1;
    }

    private static int EnumValue(LuaState state, PbTypeRegistry registry)
    {
        string name = TypeName(state, 1);
        if (!registry.TryGetEnum(name, out EnumDescriptor? enumType)) throw new ArgumentException($"unknown enum type '{name}'");
        if (state.TypeOf(2) == LuaType.String)
        {
            EnumValueDescriptor? value = enumType.FindValueByName(state.ToStringValue(2)!);
            if (value == null) state.PushNil();
            else state.PushInteger(value.Number);
            return 1;
        }
        if (state.TryGetInteger(2, out long number))
        {
            EnumValueDescriptor? value = enumType.FindValueByNumber(checked((int)number));
            state.PushString(value?.Name);
            return 1;
        }
        throw new ArgumentException($"bad argument #2 to 'enum' (string or integer expected, got {state.TypeName(2)})");
    }

    private static string TypeName(LuaState state, int index) =>
        state.ToStringValue(index) ?? throw new ArgumentException($"bad argument #{index} (type name expected, got {state.TypeName(index)})");
}
