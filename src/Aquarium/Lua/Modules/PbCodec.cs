using Google.Protobuf;
using Google.Protobuf.Reflection;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Writes a Lua table as protocol buffer wire bytes and reads wire bytes into a Lua table, driven by a message descriptor.</summary>
internal static class PbCodec
{
    private const int MaxDepth = 100;

    // ----- encode -----

    /// <summary>The wire bytes of the table at <paramref name="table"/> as a <paramref name="message"/>.</summary>
    public static byte[] Encode(LuaState state, int table, MessageDescriptor message) =>
        EncodeMessage(state, state.AbsIndex(table), message, 0);

    private static byte[] EncodeMessage(LuaState state, int table, MessageDescriptor message, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"messages nested deeper than {MaxDepth} (a cycle?)");
        if (!state.CheckStack(8)) throw new InvalidOperationException("the Lua stack is full");
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        foreach (FieldDescriptor field in message.Fields.InFieldNumberOrder())
        {
            if (state.RawGetField(table, field.Name) == LuaType.Nil)
            {
                state.Pop(1);
                continue;
            }
            int value = state.Top;
            try
            {
                if (field.IsMap) WriteMap(state, value, field, output, depth);
                else if (field.IsRepeated) WriteRepeated(state, value, field, output, depth);
                else WriteField(state, value, field, output, depth);
            }
            catch (Exception e) when (e is not FieldEncodingException)
            {
                throw new FieldEncodingException($"{message.FullName}.{field.Name}: {e.Message}");
            }
            state.Pop(1);
        }
        output.Flush();
        return buffer.ToArray();
    }

    private static void WriteField(LuaState state, int value, FieldDescriptor field, CodedOutputStream output, int depth)
    {
        output.WriteTag(field.FieldNumber, WireTypeOf(field.FieldType));
        WriteValue(state, value, field, output, depth);
    }

    private static void WriteRepeated(LuaState state, int list, FieldDescriptor field, CodedOutputStream output, int depth)
    {
        ExpectTable(state, list, "an array");
        long count = state.RawLength(list);
        if (field.IsPacked && IsPackable(field.FieldType))
        {
            if (count == 0) return;
            using var packed = new MemoryStream();
            var packedOutput = new CodedOutputStream(packed);
            for (long i = 1; i <= count; i++)
            {
                state.RawGetInteger(list, i);
                WriteValue(state, state.Top, field, packedOutput, depth);
                state.Pop(1);
            }
            packedOutput.Flush();
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(packed.ToArray()));
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            state.RawGetInteger(list, i);
            WriteField(state, state.Top, field, output, depth);
            state.Pop(1);
        }
    }

    private static void WriteMap(LuaState state, int map, FieldDescriptor field, CodedOutputStream output, int depth)
    {
        ExpectTable(state, map, "a table");
        FieldDescriptor keyField = field.MessageType.FindFieldByNumber(1);
        FieldDescriptor valueField = field.MessageType.FindFieldByNumber(2);
        state.PushNil();
        while (state.Next(map))
        {
            int key = state.Top - 1;
            int value = state.Top;
            using var entry = new MemoryStream();
            var entryOutput = new CodedOutputStream(entry);
            // Write the key from a copy: converting a number key to text in place would break the traversal.
            state.PushValue(key);
            WriteField(state, state.Top, keyField, entryOutput, depth);
            state.Pop(1);
            WriteField(state, value, valueField, entryOutput, depth);
            entryOutput.Flush();
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(entry.ToArray()));
            state.Pop(1);
        }
    }

    private static void WriteValue(LuaState state, int value, FieldDescriptor field, CodedOutputStream output, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: output.WriteDouble(Number(state, value)); break;
            case FieldType.Float: output.WriteFloat((float)Number(state, value)); break;
            case FieldType.Int64: output.WriteInt64(Integer(state, value)); break;
            case FieldType.UInt64: output.WriteUInt64(unchecked((ulong)Integer(state, value))); break;
            case FieldType.Int32: output.WriteInt32(checked((int)Integer(state, value))); break;
            case FieldType.Fixed64: output.WriteFixed64(unchecked((ulong)Integer(state, value))); break;
            case FieldType.Fixed32: output.WriteFixed32(checked((uint)Integer(state, value))); break;
            case FieldType.Bool: output.WriteBool(Boolean(state, value)); break;
            case FieldType.String: output.WriteString(Text(state, value)); break;
            case FieldType.Bytes: output.WriteBytes(ByteString.CopyFrom(Bytes(state, value))); break;
            case FieldType.UInt32: output.WriteUInt32(checked((uint)Integer(state, value))); break;
            case FieldType.SFixed32: output.WriteSFixed32(checked((int)Integer(state, value))); break;
            case FieldType.SFixed64: output.WriteSFixed64(Integer(state, value)); break;
            case FieldType.SInt32: output.WriteSInt32(checked((int)Integer(state, value))); break;
            case FieldType.SInt64: output.WriteSInt64(Integer(state, value)); break;
            case FieldType.Enum: output.WriteEnum(EnumNumber(state, value, field.EnumType)); break;
            case FieldType.Message:
                ExpectTable(state, value, "a table");
                output.WriteBytes(ByteString.CopyFrom(EncodeMessage(state, value, field.MessageType, depth + 1)));
                break;
            default:
                throw new NotSupportedException($"fields of type {field.FieldType} are not supported");
        }
    }

    private static double Number(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.Number && state.TryGetNumber(index, out double number)
            ? number
            : throw new ArgumentException($"number expected, got {state.TypeName(index)}");

    private static long Integer(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.Number && state.TryGetInteger(index, out long integer)
            ? integer
            : throw new ArgumentException($"integer expected, got {Describe(state, index)}");

    private static bool Boolean(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.Boolean ? state.ToBoolean(index) : throw new ArgumentException($"boolean expected, got {state.TypeName(index)}");

    private static string Text(LuaState state, int index) =>
        state.ToStringValue(index) ?? throw new ArgumentException($"string expected, got {state.TypeName(index)}");

    private static byte[] Bytes(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.String ? state.ToBytes(index).ToArray() : throw new ArgumentException($"string expected, got {state.TypeName(index)}");

    private static int EnumNumber(LuaState state, int index, EnumDescriptor enumType)
    {
        if (state.TypeOf(index) == LuaType.String)
        {
            string name = state.ToStringValue(index)!;
            return enumType.FindValueByName(name)?.Number
                ?? throw new ArgumentException($"'{name}' is not a value of enum {enumType.FullName}");
        }
        return checked((int)Integer(state, index));
    }

    private static string Describe(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.Number ? "a number with a fraction" : state.TypeName(index);

    private static void ExpectTable(LuaState state, int index, string what)
    {
        if (state.TypeOf(index) != LuaType.Table) throw new ArgumentException($"{what} expected, got {state.TypeName(index)}");
    }

    private static bool IsPackable(FieldType type) => type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    private static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    // ----- decode -----

    /// <summary>Pushes the table that <paramref name="data"/> encodes as a <paramref name="message"/>.</summary>
    public static void Decode(LuaState state, byte[] data, MessageDescriptor message) => DecodeMessage(state, data, message, 0);

    private static void DecodeMessage(LuaState state, byte[] data, MessageDescriptor message, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"messages nested deeper than {MaxDepth}");
        if (!state.CheckStack(8)) throw new InvalidOperationException("the Lua stack is full");
        state.NewTable();
        int table = state.Top;
        var input = new CodedInputStream(data);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            FieldDescriptor? field = message.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
            if (field == null)
            {
                input.SkipLastField();
                continue;
            }
            WireFormat.WireType wireType = WireFormat.GetTagWireType(tag);
            if (field.IsMap)
            {
                ReadMapEntry(state, table, field, input.ReadBytes().ToByteArray(), depth);
            }
            else if (field.IsRepeated)
            {
                PushFieldTable(state, table, field.Name);
                int list = state.Top;
                if (wireType == WireFormat.WireType.LengthDelimited && IsPackable(field.FieldType))
                {
                    var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
                    while (!packed.IsAtEnd)
                    {
                        PushValue(state, packed, field, depth);
                        state.RawSetInteger(list, state.RawLength(list) + 1);
                    }
                }
                else
                {
                    PushValue(state, input, field, depth);
                    state.RawSetInteger(list, state.RawLength(list) + 1);
                }
                state.Pop(1);
            }
            else
            {
                PushValue(state, input, field, depth);
                state.RawSetField(table, field.Name);
            }
        }
    }

    private static void ReadMapEntry(LuaState state, int table, FieldDescriptor field, byte[] entry, int depth)
    {
        PushFieldTable(state, table, field.Name);
        int map = state.Top;
        FieldDescriptor keyField = field.MessageType.FindFieldByNumber(1);
        FieldDescriptor valueField = field.MessageType.FindFieldByNumber(2);
        // Two slots above the map hold the key and the value; a missing one means the type's default, as on the wire.
        PushDefault(state, keyField);
        PushDefault(state, valueField);
        var input = new CodedInputStream(entry);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            if (number is not (1 or 2))
            {
                input.SkipLastField();
                continue;
            }
            int slot = map + number;
            PushValue(state, input, number == 1 ? keyField : valueField, depth);
            state.Insert(slot);
            state.Remove(slot + 1);
        }
        state.RawSet(map);
        state.Pop(1);
    }

    private static void PushDefault(LuaState state, FieldDescriptor field)
    {
        switch (field.FieldType)
        {
            case FieldType.String or FieldType.Bytes: state.PushString(""); break;
            case FieldType.Bool: state.PushBoolean(false); break;
            case FieldType.Double or FieldType.Float: state.PushNumber(0); break;
            case FieldType.Message: state.NewTable(); break;
            case FieldType.Enum: PushEnum(state, field.EnumType, 0); break;
            default: state.PushInteger(0); break;
        }
    }

    /// <summary>Pushes t[name], making it an empty table first when it is not one.</summary>
    private static void PushFieldTable(LuaState state, int table, string name)
    {
        if (state.RawGetField(table, name) == LuaType.Table) return;
        state.Pop(1);
        state.NewTable();
        state.PushValue(-1);
        state.RawSetField(table, name);
    }

    private static void PushValue(LuaState state, CodedInputStream input, FieldDescriptor field, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: state.PushNumber(input.ReadDouble()); break;
            case FieldType.Float: state.PushNumber(input.ReadFloat()); break;
            case FieldType.Int64: state.PushInteger(input.ReadInt64()); break;
            case FieldType.UInt64: state.PushInteger(unchecked((long)input.ReadUInt64())); break;
            case FieldType.Int32: state.PushInteger(input.ReadInt32()); break;
            case FieldType.Fixed64: state.PushInteger(unchecked((long)input.ReadFixed64())); break;
            case FieldType.Fixed32: state.PushInteger(input.ReadFixed32()); break;
            case FieldType.Bool: state.PushBoolean(input.ReadBool()); break;
            case FieldType.String: state.PushString(input.ReadString()); break;
            case FieldType.Bytes: state.PushBytes(input.ReadBytes().Span); break;
            case FieldType.UInt32: state.PushInteger(input.ReadUInt32()); break;
            case FieldType.SFixed32: state.PushInteger(input.ReadSFixed32()); break;
            case FieldType.SFixed64: state.PushInteger(input.ReadSFixed64()); break;
            case FieldType.SInt32: state.PushInteger(input.ReadSInt32()); break;
            case FieldType.SInt64: state.PushInteger(input.ReadSInt64()); break;
            case FieldType.Enum: PushEnum(state, field.EnumType, input.ReadEnum()); break;
            case FieldType.Message: DecodeMessage(state, input.ReadBytes().ToByteArray(), field.MessageType, depth + 1); break;
            default: throw new NotSupportedException($"fields of type {field.FieldType} are not supported");
        }
    }

    private static void PushEnum(LuaState state, EnumDescriptor enumType, int number)
    {
        EnumValueDescriptor? value = enumType.FindValueByNumber(number);
        if (value != null) state.PushString(value.Name);
        else state.PushInteger(number);
    }

    /// <summary>An encoding failure already labelled with the field it happened in.</summary>
    private sealed class FieldEncodingException(string message) : Exception(message);
}
