using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "pb" module: protocol buffer messages as Lua tables, on Google.Protobuf's descriptors and coded streams.</summary>
/// <remarks>
/// <para>Functions, as scripts written for the usual Lua protobuf library call them. Only <c>load</c> reports failure
/// by its result; the others raise a Lua error.</para>
/// <list type="bullet">
/// <item><c>load(bytes)</c> takes a compiled FileDescriptorSet (what <c>protoc --descriptor_set_out --include_imports</c>
/// writes) and returns <c>true, #bytes</c>, or <c>false, message</c>; later loads add to the earlier ones.
/// <c>clear([type])</c> forgets one type or every type.</item>
/// <item><c>encode(type, table)</c> → the wire bytes; <c>decode(type, bytes [, table])</c> → a table (the given one,
/// filled); <c>pack(type, ...)</c> encodes the values given for the fields in field-number order;
/// <c>unpack(bytes, type)</c> returns the decoded fields' values in that order.</item>
/// <item><c>types()</c> iterates every type as <c>pb.type</c> describes it; <c>type(name)</c> → full name (".pkg.Name"),
/// simple name, and "message", "map" (a map entry) or "enum", or nil; <c>fields(type)</c> iterates the fields of a
/// message as <c>pb.field</c> describes them; <c>field(type, name)</c> → name, number, type ("int32", ... or a
/// full type name), declared default or nil, "optional", "repeated" or "packed", and for a field of a oneof its
/// name and index; <c>typefmt(type)</c> → the one-letter format of a field type; <c>enum(type, v)</c> turns a name
/// into its number and a number into its name.</item>
/// <item><c>defaults(type [, table])</c> gets, sets or (with nil) forgets the table of a message's default values
/// (see <see cref="PbDefaults"/>; "*map" and "*array" name the metatables of decoded maps and repeated fields);
/// <c>hook(type [, f])</c> and <c>encode_hook(type [, f])</c> get or set the functions run on each decoded
/// message, or each message or enum value about to be encoded, and return the previous one;
/// <c>option(name)</c> sets one of the switches of <see cref="PbOptions"/>; <c>tohex(s)</c> → "0A 01 61".</item>
/// </list>
/// <para>Tables use field names as keys; repeated fields are arrays, maps are tables, nested messages are
/// tables, enums decode as their names (a number that names no value stays a number) and encode from a name
/// or a number, bytes are Lua strings, 64-bit integers are Lua integers (uint64 above 2^63 wraps to negative;
/// "#123" and "#0x7b" are accepted wherever an integer is). By default proto3 messages decode with their
/// zero values filled in and encode without them. Unknown fields are skipped; groups are not supported.</para>
/// </remarks>
public static class PbModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "pb";

    /// <summary>Pushes the module table; the opener for package.preload.</summary>
    public static int Open(LuaState state)
    {
        var pb = new PbState();
        state.NewTable(0, 20);
        Set(state, "load", s => Load(s, pb));
        Set(state, "clear", s => Clear(s, pb));
        Set(state, "encode", s => Encode(s, pb));
        Set(state, "decode", s => Decode(s, pb));
        Set(state, "pack", s => Pack(s, pb));
        Set(state, "unpack", s => Unpack(s, pb));
        Set(state, "types", s => Types(s, pb));
        Set(state, "type", s => TypeInfo(s, pb));
        Set(state, "fields", s => Fields(s, pb));
        Set(state, "field", s => FieldInfo(s, pb));
        Set(state, "typefmt", s => TypeFormat(s, pb));
        Set(state, "enum", s => EnumValue(s, pb));
        Set(state, "defaults", s => Defaults(s, pb));
        Set(state, "hook", s => Hook(s, pb.DecodeHooks, pb));
        Set(state, "encode_hook", s => Hook(s, pb.EncodeHooks, pb));
        Set(state, "option", s => Option(s, pb));
        Set(state, "tohex", ToHex);
        return 1;
    }

    private static void Set(LuaState state, string name, LuaCallback function)
    {
        state.PushFunction(function);
        state.RawSetField(-2, name);
    }

    private static int Load(LuaState state, PbState pb)
    {
        if (state.TypeOf(1) != LuaType.String) throw new ArgumentException($"bad argument #1 to 'load' (string expected, got {state.TypeName(1)})");
        byte[] data = state.ToBytes(1).ToArray();
        try
        {
            pb.Types.Load(data);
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

    private static int Clear(LuaState state, PbState pb)
    {
        pb.Clear(state.IsNoneOrNil(1) ? null : PbTypeRegistry.FullName(TypeName(state, 1)));
        return 0;
    }

    private static int Encode(LuaState state, PbState pb)
    {
        MessageDescriptor message = pb.Types.Message(TypeName(state, 1));
        if (!state.IsNoneOrNil(3)) throw new ArgumentException("bad argument #3 to 'encode' (encoding into a buffer is not supported; use the returned string)");
        state.PushBytes(PbCodec.Encode(state, pb, 2, message));
        return 1;
    }

    private static int Decode(LuaState state, PbState pb)
    {
        MessageDescriptor message = pb.Types.Message(TypeName(state, 1));
        if (state.TypeOf(2) != LuaType.String && !state.IsNoneOrNil(2)) throw new ArgumentException($"bad argument #2 to 'decode' (string expected, got {state.TypeName(2)})");
        int? into = null;
        if (!state.IsNoneOrNil(3))
        {
            if (state.TypeOf(3) != LuaType.Table) throw new ArgumentException($"bad argument #3 to 'decode' (table expected, got {state.TypeName(3)})");
            into = 3;
        }
        PbCodec.Decode(state, pb, state.ToBytes(2).ToArray(), message, into);
        return 1;
    }

    private static int Pack(LuaState state, PbState pb)
    {
        MessageDescriptor message = pb.Types.Message(TypeName(state, 1));
        int argumentCount = state.Top;
        state.NewTable();
        int table = state.Top;
        int argument = 2;
        foreach (FieldDescriptor field in message.Fields.InFieldNumberOrder())
        {
            if (argument > argumentCount) break;
            state.PushValue(argument++);
            state.RawSetField(table, field.Name);
        }
        state.PushBytes(PbCodec.Encode(state, pb, table, message));
        return 1;
    }

    private static int Unpack(LuaState state, PbState pb)
    {
        if (state.TypeOf(1) != LuaType.String) throw new ArgumentException($"bad argument #1 to 'unpack' (string expected, got {state.TypeName(1)})");
        MessageDescriptor message = pb.Types.Message(TypeName(state, 2));
        PbCodec.Decode(state, pb, state.ToBytes(1).ToArray(), message);
        int table = state.Top;
        IList<FieldDescriptor> fields = message.Fields.InFieldNumberOrder();
        if (!state.CheckStack(fields.Count)) throw new InvalidOperationException("the Lua stack is full");
        foreach (FieldDescriptor field in fields) state.RawGetField(table, field.Name);
        return fields.Count;
    }

    private static int Types(LuaState state, PbState pb)
    {
        List<IDescriptor> types = pb.Types.All().ToList();
        int next = 0;
        state.PushFunction(s => next < types.Count ? PushTypeInfo(s, types[next++]) : 0);
        return 1;
    }

    private static int TypeInfo(LuaState state, PbState pb)
    {
        string name = TypeName(state, 1);
        if (pb.Types.TryGetMessage(name, out MessageDescriptor? message)) return PushTypeInfo(state, message);
        if (pb.Types.TryGetEnum(name, out EnumDescriptor? enumType)) return PushTypeInfo(state, enumType);
        state.PushNil();
        return 1;
    }

    private static int PushTypeInfo(LuaState state, IDescriptor type)
    {
        state.PushString("." + type.FullName);
        state.PushString(type.Name);
        state.PushString(type switch
        {
            MessageDescriptor { IsMapEntry: true } => "map",
            MessageDescriptor => "message",
            _ => "enum",
        });
        return 3;
    }

    private static int Fields(LuaState state, PbState pb)
    {
        IList<FieldDescriptor> fields = pb.Types.Message(TypeName(state, 1)).Fields.InDeclarationOrder();
        int next = 0;
        state.PushFunction(s => next < fields.Count ? PushFieldInfo(s, pb, fields[next++]) : 0);
        return 1;
    }

    private static int FieldInfo(LuaState state, PbState pb)
    {
        MessageDescriptor message = pb.Types.Message(TypeName(state, 1));
        string name = state.ToStringValue(2) ?? throw new ArgumentException($"bad argument #2 to 'field' (string expected, got {state.TypeName(2)})");
        FieldDescriptor? field = message.FindFieldByName(name);
        if (field == null)
        {
            state.PushNil();
            return 1;
        }
        return PushFieldInfo(state, pb, field);
    }

    private static int PushFieldInfo(LuaState state, PbState pb, FieldDescriptor field)
    {
        state.PushString(field.Name);
        state.PushInteger(field.FieldNumber);
        state.PushString(FieldTypeName(field));
        if (!PbDefaults.PushDeclared(state, field, pb.Options.EnumAsValue)) state.PushNil();
        state.PushString(!field.IsRepeated ? "optional" : field.IsPacked && PbCodec.IsPackable(field.FieldType) ? "packed" : "repeated");
        OneofDescriptor? oneof = field.RealContainingOneof;
        if (oneof == null) return 5;
        state.PushString(oneof.Name);
        state.PushInteger(oneof.Index);
        return 7;
    }

    private static string FieldTypeName(FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Message or FieldType.Group => "." + field.MessageType.FullName,
        FieldType.Enum => "." + field.EnumType.FullName,
        _ => field.FieldType.ToString().ToLowerInvariant(),
    };

    // The formats of field types as the library's low-level packers spell them.
    private static readonly Dictionary<string, string> Formats = new(StringComparer.Ordinal)
    {
        ["int32"] = "i", ["uint32"] = "u", ["sint32"] = "j", ["fixed32"] = "x", ["sfixed32"] = "y",
        ["int64"] = "I", ["uint64"] = "U", ["sint64"] = "J", ["fixed64"] = "X", ["sfixed64"] = "Y",
        ["float"] = "f", ["double"] = "F", ["bool"] = "b", ["string"] = "s", ["bytes"] = "s", ["enum"] = "i", ["message"] = "s",
    };

    /// <summary>A field type's format letter; given a letter, the type it stands for; a loaded message or enum
    /// type counts as "message" or "enum". Nil for anything else.</summary>
    private static int TypeFormat(LuaState state, PbState pb)
    {
        string name = TypeName(state, 1);
        if (pb.Types.TryGetMessage(name, out _)) name = "message";
        else if (pb.Types.TryGetEnum(name, out _)) name = "enum";
        if (Formats.TryGetValue(name, out string? format))
        {
            state.PushString(format);
            return 1;
        }
        // A letter: the first type spelled with it (for "s", "string"; for "i", "int32").
        state.PushString(Formats.FirstOrDefault(entry => entry.Value == name).Key);
        return 1;
    }

    private static int EnumValue(LuaState state, PbState pb)
    {
        string name = TypeName(state, 1);
        if (!pb.Types.TryGetEnum(name, out EnumDescriptor? enumType)) throw new ArgumentException($"unknown enum type '{name}'");
        if (state.TypeOf(2) == LuaType.String && !state.ToStringValue(2)!.StartsWith('#'))
        {
            EnumValueDescriptor? value = enumType.FindValueByName(state.ToStringValue(2)!);
            if (value == null) state.PushNil();
            else state.PushInteger(value.Number);
            return 1;
        }
        long number = PbCodec.Integer(state, 2);
        // A number beyond int32 names no value, like any other number without one.
        state.PushString(number is >= int.MinValue and <= int.MaxValue ? enumType.FindValueByNumber((int)number)?.Name : null);
        return 1;
    }

    private static int Defaults(LuaState state, PbState pb)
    {
        string name = PbTypeRegistry.FullName(TypeName(state, 1));
        if (state.Top >= 2)
        {
            if (!state.IsNoneOrNil(2) && state.TypeOf(2) != LuaType.Table) throw new ArgumentException($"bad argument #2 to 'defaults' (table expected, got {state.TypeName(2)})");
            state.PushObject(pb.SetDefaults(name, state.IsNoneOrNil(2) ? null : (LuaTable)state.ToObject(2)!));
            return 1;
        }
        if (name is PbState.MapDefaults or PbState.ArrayDefaults) state.PushObject(pb.DefaultsFor(name));
        else state.PushObject(pb.DefaultsFor(state, pb.Types.Message(name)));
        return 1;
    }

    private static int Hook(LuaState state, Dictionary<string, LuaFunction> hooks, PbState pb)
    {
        string name = TypeName(state, 1);
        string fullName = pb.Types.TryGetMessage(name, out MessageDescriptor? message) ? message.FullName
            : pb.Types.TryGetEnum(name, out EnumDescriptor? enumType) ? enumType.FullName
            : throw new ArgumentException($"unknown type '{name}'");
        LuaFunction? previous = hooks.GetValueOrDefault(fullName);
        if (state.Top >= 2)
        {
            if (state.IsNoneOrNil(2)) hooks.Remove(fullName);
            else if (state.TypeOf(2) == LuaType.Function) hooks[fullName] = (LuaFunction)state.ToObject(2)!;
            else throw new ArgumentException($"bad argument #2 (function expected, got {state.TypeName(2)})");
        }
        state.PushObject(previous);
        return 1;
    }

    private static int Option(LuaState state, PbState pb)
    {
        string name = state.ToStringValue(1) ?? throw new ArgumentException($"bad argument #1 to 'option' (string expected, got {state.TypeName(1)})");
        if (!pb.Options.TrySet(name)) throw new ArgumentException($"invalid option '{name}'");
        return 0;
    }

    private static int ToHex(LuaState state)
    {
        if (state.TypeOf(1) != LuaType.String) throw new ArgumentException($"bad argument #1 to 'tohex' (string expected, got {state.TypeName(1)})");
        ReadOnlySpan<byte> bytes = state.ToBytes(1);
        var text = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(b.ToString("X2"));
        }
        state.PushString(text.ToString());
        return 1;
    }

    private static string TypeName(LuaState state, int index) =>
        state.ToStringValue(index) ?? throw new ArgumentException($"bad argument #{index} (type name expected, got {state.TypeName(index)})");
}
