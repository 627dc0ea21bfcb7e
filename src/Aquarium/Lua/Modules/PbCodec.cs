using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Writes a Lua table as protocol buffer wire bytes and reads wire bytes into a Lua table, driven by a
/// message descriptor and the module's options, default tables and hooks.</summary>
/// <remarks>Messages nest at most <see cref="MaxDepth"/> deep either way, so a table that contains itself or a
/// hostile byte string ends in an error instead of exhausting the stack.</remarks>
internal static class PbCodec
{
    public const int MaxDepth = 100;

    // ----- encode -----

    /// <summary>The wire bytes of the table at <paramref name="table"/> as a <paramref name="message"/>.</summary>
    public static byte[] Encode(LuaState state, PbState pb, int table, MessageDescriptor message)
    {
        int value = state.AbsIndex(table);
        int top = state.Top;
        if (CallEncodeHook(state, pb, message.FullName, value)) value = state.Top;
        ExpectTable(state, value, "a table");
        byte[] bytes = EncodeMessage(state, pb, value, message, 0);
        state.SetTop(top);
        return bytes;
    }

    private static byte[] EncodeMessage(LuaState state, PbState pb, int table, MessageDescriptor message, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"messages nested deeper than {MaxDepth} (a cycle?)");
        if (!state.CheckStack(8)) throw new InvalidOperationException("the Lua stack is full");
        bool proto3 = pb.Types.IsProto3(message);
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
                if (field.IsMap) WriteMap(state, pb, value, field, output, depth);
                else if (field.IsRepeated) WriteRepeated(state, pb, value, field, output, depth);
                else if (pb.Options.EncodeDefaultValues || !proto3 || field.HasPresence || !IsZero(state, value, field)) WriteField(state, pb, value, field, output, depth);
            }
            catch (Exception e) when (e is not FieldEncodingException)
            {
                throw new FieldEncodingException($"{message.FullName}.{field.Name}: {e.Message}");
            }
            state.SetTop(value - 1);
        }
        output.Flush();
        return buffer.ToArray();
    }

    /// <summary>True when a proto3 scalar holds its type's zero value, which the wire leaves out.</summary>
    private static bool IsZero(LuaState state, int value, FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Message or FieldType.Group => false,
        FieldType.Bool => state.TypeOf(value) == LuaType.Boolean && !state.ToBoolean(value),
        FieldType.String or FieldType.Bytes => state.TypeOf(value) == LuaType.String && state.RawLength(value) == 0,
        FieldType.Double or FieldType.Float => state.TypeOf(value) == LuaType.Number && state.TryGetNumber(value, out double number)
            && BitConverter.DoubleToInt64Bits(number) == 0,
        FieldType.Enum => state.TypeOf(value) == LuaType.String
            ? field.EnumType.FindValueByName(state.ToStringValue(value)!)?.Number == 0
            : state.TypeOf(value) == LuaType.Number && state.TryGetInteger(value, out long enumNumber) && enumNumber == 0,
        _ => state.TypeOf(value) == LuaType.Number && state.TryGetInteger(value, out long integer) && integer == 0,
    };

    private static void WriteField(LuaState state, PbState pb, int value, FieldDescriptor field, CodedOutputStream output, int depth)
    {
        output.WriteTag(field.FieldNumber, WireTypeOf(field.FieldType));
        WriteValue(state, pb, value, field, output, depth);
    }

    private static void WriteRepeated(LuaState state, PbState pb, int list, FieldDescriptor field, CodedOutputStream output, int depth)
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
                WriteValue(state, pb, state.Top, field, packedOutput, depth);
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
            WriteField(state, pb, state.Top, field, output, depth);
            state.Pop(1);
        }
    }

    private static void WriteMap(LuaState state, PbState pb, int map, FieldDescriptor field, CodedOutputStream output, int depth)
    {
        ExpectTable(state, map, "a table");
        FieldDescriptor keyField = field.MessageType.FindFieldByNumber(1);
        FieldDescriptor valueField = field.MessageType.FindFieldByNumber(2);
        int entries = CopyPairs(state, map);
        long count = state.RawLength(entries);
        for (long i = 1; i < count; i += 2)
        {
            state.RawGetInteger(entries, i);
            state.RawGetInteger(entries, i + 1);
            int key = state.Top - 1;
            using var entry = new MemoryStream();
            var entryOutput = new CodedOutputStream(entry);
            WriteField(state, pb, key, keyField, entryOutput, depth);
            WriteField(state, pb, key + 1, valueField, entryOutput, depth);
            entryOutput.Flush();
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(entry.ToArray()));
            state.SetTop(entries);
        }
    }

    /// <summary>Pushes a list of the table's keys and values, key first; a map is written from such a copy because an
    /// encode hook may change the map meanwhile, and the traversal would then fail in a way C# cannot catch.</summary>
    private static int CopyPairs(LuaState state, int table)
    {
        state.NewTable();
        int copy = state.Top;
        long n = 0;
        state.PushNil();
        while (state.Next(table))
        {
            state.PushValue(-2);
            state.RawSetInteger(copy, ++n);
            state.RawSetInteger(copy, ++n);
        }
        return copy;
    }

    private static void WriteValue(LuaState state, PbState pb, int value, FieldDescriptor field, CodedOutputStream output, int depth)
    {
        int top = state.Top;
        if (field.FieldType is FieldType.Message or FieldType.Enum)
        {
            string typeName = field.FieldType == FieldType.Message ? field.MessageType.FullName : field.EnumType.FullName;
            if (CallEncodeHook(state, pb, typeName, value)) value = state.Top;
        }
        switch (field.FieldType)
        {
            case FieldType.Double: output.WriteDouble(Number(state, value)); break;
            case FieldType.Float: output.WriteFloat((float)Number(state, value)); break;
            case FieldType.Int64: output.WriteInt64(Integer(state, value)); break;
            case FieldType.UInt64: output.WriteUInt64(unchecked((ulong)Integer(state, value))); break;
            case FieldType.Int32: output.WriteInt32(Int32(state, value)); break;
            case FieldType.Fixed64: output.WriteFixed64(unchecked((ulong)Integer(state, value))); break;
            case FieldType.Fixed32: output.WriteFixed32(UInt32(state, value)); break;
            case FieldType.Bool: output.WriteBool(Boolean(state, value)); break;
            case FieldType.String: output.WriteString(Text(state, value)); break;
            case FieldType.Bytes: output.WriteBytes(ByteString.CopyFrom(Bytes(state, value))); break;
            case FieldType.UInt32: output.WriteUInt32(UInt32(state, value)); break;
            case FieldType.SFixed32: output.WriteSFixed32(Int32(state, value)); break;
            case FieldType.SFixed64: output.WriteSFixed64(Integer(state, value)); break;
            case FieldType.SInt32: output.WriteSInt32(Int32(state, value)); break;
            case FieldType.SInt64: output.WriteSInt64(Integer(state, value)); break;
            case FieldType.Enum: output.WriteEnum(EnumNumber(state, value, field.EnumType)); break;
            case FieldType.Message:
                ExpectTable(state, value, "a table");
                output.WriteBytes(ByteString.CopyFrom(EncodeMessage(state, pb, value, field.MessageType, depth + 1)));
                break;
            default:
                throw new NotSupportedException($"fields of type {field.FieldType} are not supported");
        }
        state.SetTop(top);
    }

    /// <summary>Runs the encode hook of the type on the value at <paramref name="value"/>; true, with the hook's
    /// result pushed, when it returned one to write instead.</summary>
    private static bool CallEncodeHook(LuaState state, PbState pb, string typeName, int value)
    {
        if (!pb.Options.EncodeHooks || !pb.EncodeHooks.TryGetValue(typeName, out LuaFunction? hook)) return false;
        if (!state.CheckStack(3)) throw new InvalidOperationException("the Lua stack is full");
        state.PushObject(hook);
        state.PushValue(value);
        string? error = state.ProtectedCall(1, 1);
        if (error != null) throw new InvalidOperationException($"encode hook of {typeName}: {error}");
        if (!state.IsNoneOrNil(-1)) return true;
        state.Pop(1);
        return false;
    }

    private static double Number(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.Number && state.TryGetNumber(index, out double number)
            ? number
            : throw new ArgumentException($"number expected, got {state.TypeName(index)}");

    /// <summary>An integer from a Lua integer (or integral float), or from "#" followed by decimal or "0x" hexadecimal digits.</summary>
    public static long Integer(LuaState state, int index)
    {
        if (state.TypeOf(index) == LuaType.Number && state.TryGetInteger(index, out long integer)) return integer;
        if (state.ToStringValue(index) is ['#', .. string digits] && TryParseIntegerText(digits, out integer)) return integer;
        throw new ArgumentException($"integer expected, got {Describe(state, index)}");
    }

    private static int Int32(LuaState state, int index)
    {
        long value = Integer(state, index);
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : throw new ArgumentException($"{value} is out of the int32 range");
    }

    private static uint UInt32(LuaState state, int index)
    {
        long value = Integer(state, index);
        return value is >= 0 and <= uint.MaxValue ? (uint)value : throw new ArgumentException($"{value} is out of the uint32 range");
    }

    private static bool TryParseIntegerText(string digits, out long value)
    {
        if (digits.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            bool ok = ulong.TryParse(digits.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong bits);
            value = unchecked((long)bits);
            return ok;
        }
        if (long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        bool unsigned = ulong.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out ulong large);
        value = unchecked((long)large);
        return unsigned;
    }

    private static bool Boolean(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.Boolean ? state.ToBoolean(index) : throw new ArgumentException($"boolean expected, got {state.TypeName(index)}");

    private static string Text(LuaState state, int index) =>
        state.ToStringValue(index) ?? throw new ArgumentException($"string expected, got {state.TypeName(index)}");

    private static byte[] Bytes(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.String ? state.ToBytes(index).ToArray() : throw new ArgumentException($"string expected, got {state.TypeName(index)}");

    private static int EnumNumber(LuaState state, int index, EnumDescriptor enumType)
    {
        if (state.TypeOf(index) == LuaType.String && state.ToStringValue(index) is { } name && !name.StartsWith('#'))
        {
            return enumType.FindValueByName(name)?.Number
                ?? throw new ArgumentException($"'{name}' is not a value of enum {enumType.FullName}");
        }
        return Int32(state, index);
    }

    private static string Describe(LuaState state, int index) =>
        state.TypeOf(index) == LuaType.Number ? "a number with a fraction" : state.TypeName(index);

    private static void ExpectTable(LuaState state, int index, string what)
    {
        if (state.TypeOf(index) != LuaType.Table) throw new ArgumentException($"{what} expected, got {state.TypeName(index)}");
    }

    public static bool IsPackable(FieldType type) => type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    private static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    // ----- decode -----

    /// <summary>Pushes the table that <paramref name="data"/> encodes as a <paramref name="message"/>; with
    /// <paramref name="into"/> set, fills the table at that index instead of a new one.</summary>
    public static void Decode(LuaState state, PbState pb, byte[] data, MessageDescriptor message, int? into = null) =>
        DecodeMessage(state, pb, data, message, 0, into, fillMessages: true);

    private static void DecodeMessage(LuaState state, PbState pb, byte[] data, MessageDescriptor message, int depth, int? into, bool fillMessages)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"messages nested deeper than {MaxDepth}");
        if (!state.CheckStack(8)) throw new InvalidOperationException("the Lua stack is full");
        if (into is int existing) state.PushValue(existing);
        else state.NewTable();
        int table = state.Top;
        ApplyDefaults(state, pb, table, message);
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
                ReadMapEntry(state, pb, table, field, input.ReadBytes().ToByteArray(), depth);
            }
            else if (field.IsRepeated)
            {
                PushFieldTable(state, pb, table, field);
                int list = state.Top;
                if (wireType == WireFormat.WireType.LengthDelimited && IsPackable(field.FieldType))
                {
                    var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
                    while (!packed.IsAtEnd)
                    {
                        PushValue(state, pb, packed, field, depth);
                        state.RawSetInteger(list, state.RawLength(list) + 1);
                    }
                }
                else
                {
                    PushValue(state, pb, input, field, depth);
                    state.RawSetInteger(list, state.RawLength(list) + 1);
                }
                state.Pop(1);
            }
            else
            {
                PushValue(state, pb, input, field, depth);
                state.RawSetField(table, field.Name);
            }
        }
        FillAbsentFields(state, pb, table, message, depth, fillMessages);
        CallDecodeHook(state, pb, message.FullName, table);
    }

    /// <summary>Gives a new message its type's defaults, by copy or as its metatable, as the options say.</summary>
    private static void ApplyDefaults(LuaState state, PbState pb, int table, MessageDescriptor message)
    {
        PbDefaultMode mode = pb.Options.Defaults;
        if (mode == PbDefaultMode.Auto) mode = pb.Types.IsProto3(message) ? PbDefaultMode.Copy : PbDefaultMode.None;
        if (mode == PbDefaultMode.None) return;
        state.PushObject(pb.DefaultsFor(state, message));
        if (mode == PbDefaultMode.Metatable)
        {
            state.SetMetatable(table);
            return;
        }
        int defaults = state.Top;
        state.PushNil();
        while (state.Next(defaults))
        {
            if (state.TypeOf(-2) == LuaType.String && state.ToStringValue(-2) == "__index")
            {
                state.Pop(1);
                continue;
            }
            state.PushValue(-2);
            state.Insert(-2);
            state.RawSet(table);
        }
        state.Pop(1);
    }

    /// <summary>With "decode_default_array" an absent repeated field becomes an empty table; with
    /// "decode_default_message" an absent message field becomes an empty message of its type (one level deep, so a
    /// type that contains itself ends).</summary>
    private static void FillAbsentFields(LuaState state, PbState pb, int table, MessageDescriptor message, int depth, bool fillMessages)
    {
        bool arrays = pb.Options.DecodeDefaultArray;
        bool messages = fillMessages && pb.Options.DecodeDefaultMessage;
        if (!arrays && !messages) return;
        foreach (FieldDescriptor field in message.Fields.InDeclarationOrder())
        {
            bool isList = field.IsRepeated;
            bool isMessage = !isList && field.FieldType == FieldType.Message;
            if (!(isList && arrays) && !(isMessage && messages)) continue;
            LuaType present = state.RawGetField(table, field.Name);
            state.Pop(1);
            if (present != LuaType.Nil) continue;
            if (isList)
            {
                PushFieldTable(state, pb, table, field);
                state.Pop(1);
            }
            else
            {
                DecodeMessage(state, pb, [], field.MessageType, depth + 1, into: null, fillMessages: false);
                state.RawSetField(table, field.Name);
            }
        }
    }

    /// <summary>Runs the decode hook of the type on the table at <paramref name="table"/>; a result it returns
    /// takes the table's place.</summary>
    private static void CallDecodeHook(LuaState state, PbState pb, string typeName, int table)
    {
        if (!pb.Options.DecodeHooks || !pb.DecodeHooks.TryGetValue(typeName, out LuaFunction? hook)) return;
        state.PushObject(hook);
        state.PushValue(table);
        string? error = state.ProtectedCall(1, 1);
        if (error != null) throw new InvalidOperationException($"decode hook of {typeName}: {error}");
        if (state.IsNoneOrNil(-1)) state.Pop(1);
        else ReplaceWithTop(state, table);
    }

    /// <summary>Moves the top value into the slot at the absolute <paramref name="index"/>, dropping what was there.</summary>
    private static void ReplaceWithTop(LuaState state, int index)
    {
        state.Insert(index);
        state.Remove(index + 1);
    }

    private static void ReadMapEntry(LuaState state, PbState pb, int table, FieldDescriptor field, byte[] entry, int depth)
    {
        PushFieldTable(state, pb, table, field);
        int map = state.Top;
        FieldDescriptor keyField = field.MessageType.FindFieldByNumber(1);
        FieldDescriptor valueField = field.MessageType.FindFieldByNumber(2);
        // Two slots above the map hold the key and the value; a missing one means the type's default, as on the wire.
        PushEntryDefault(state, pb, keyField);
        PushEntryDefault(state, pb, valueField);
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
            PushValue(state, pb, input, number == 1 ? keyField : valueField, depth);
            ReplaceWithTop(state, map + number);
        }
        state.RawSet(map);
        state.Pop(1);
    }

    private static void PushEntryDefault(LuaState state, PbState pb, FieldDescriptor field)
    {
        if (field.FieldType == FieldType.Message) state.NewTable();
        else PbDefaults.PushZero(state, field, pb.Options.EnumAsValue);
    }

    /// <summary>Pushes t[name] of a repeated or map field, making it an empty table (with the "*array" or "*map"
    /// default metatable) first when it is not one.</summary>
    private static void PushFieldTable(LuaState state, PbState pb, int table, FieldDescriptor field)
    {
        if (state.RawGetField(table, field.Name) == LuaType.Table) return;
        state.Pop(1);
        state.NewTable();
        if (pb.DefaultsFor(field.IsMap ? PbState.MapDefaults : PbState.ArrayDefaults) is { } metatable)
        {
            state.PushObject(metatable);
            state.SetMetatable(-2);
        }
        state.PushValue(-1);
        state.RawSetField(table, field.Name);
    }

    private static void PushValue(LuaState state, PbState pb, CodedInputStream input, FieldDescriptor field, int depth)
    {
        PbInt64Mode int64 = pb.Options.Int64;
        switch (field.FieldType)
        {
            case FieldType.Double: state.PushNumber(input.ReadDouble()); break;
            case FieldType.Float: state.PushNumber(input.ReadFloat()); break;
            case FieldType.Int64: PushInt64(state, input.ReadInt64(), int64, unsigned: false); break;
            case FieldType.UInt64: PushInt64(state, unchecked((long)input.ReadUInt64()), int64, unsigned: true); break;
            case FieldType.Int32: state.PushInteger(input.ReadInt32()); break;
            case FieldType.Fixed64: PushInt64(state, unchecked((long)input.ReadFixed64()), int64, unsigned: true); break;
            case FieldType.Fixed32: state.PushInteger(input.ReadFixed32()); break;
            case FieldType.Bool: state.PushBoolean(input.ReadBool()); break;
            case FieldType.String: state.PushString(input.ReadString()); break;
            case FieldType.Bytes: state.PushBytes(input.ReadBytes().Span); break;
            case FieldType.UInt32: state.PushInteger(input.ReadUInt32()); break;
            case FieldType.SFixed32: state.PushInteger(input.ReadSFixed32()); break;
            case FieldType.SFixed64: PushInt64(state, input.ReadSFixed64(), int64, unsigned: false); break;
            case FieldType.SInt32: state.PushInteger(input.ReadSInt32()); break;
            case FieldType.SInt64: PushInt64(state, input.ReadSInt64(), int64, unsigned: false); break;
            case FieldType.Enum: PushEnum(state, field.EnumType, input.ReadEnum(), pb.Options.EnumAsValue); break;
            case FieldType.Message:
                DecodeMessage(state, pb, input.ReadBytes().ToByteArray(), field.MessageType, depth + 1, into: null, fillMessages: true);
                break;
            default: throw new NotSupportedException($"fields of type {field.FieldType} are not supported");
        }
    }

    private static void PushInt64(LuaState state, long value, PbInt64Mode mode, bool unsigned)
    {
        if (mode == PbInt64Mode.Number || value is >= 0 and <= uint.MaxValue)
        {
            state.PushInteger(value);
            return;
        }
        string digits = mode == PbInt64Mode.HexString
            ? "0x" + unchecked((ulong)value).ToString("x", CultureInfo.InvariantCulture)
            : unsigned ? unchecked((ulong)value).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
        state.PushString("#" + digits);
    }

    /// <summary>Pushes an enum value as its name (a number that names no value stays a number), or as its number.</summary>
    public static void PushEnum(LuaState state, EnumDescriptor enumType, int number, bool asValue)
    {
        EnumValueDescriptor? value = asValue ? null : enumType.FindValueByNumber(number);
        if (value != null) state.PushString(value.Name);
        else state.PushInteger(number);
    }

    /// <summary>An encoding failure already labelled with the field it happened in.</summary>
    private sealed class FieldEncodingException(string message) : Exception(message);
}
