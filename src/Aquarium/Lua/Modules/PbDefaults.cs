using System.Globalization;
using Google.Protobuf.Reflection;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The default values of message fields, as "pb" hands them to scripts.</summary>
/// <remarks>A proto3 field without presence defaults to its type's zero value (0, 0.0, false, "", the enum's value 0);
/// a proto2 field only to the default its schema declares. Repeated and message fields have no default.</remarks>
internal static class PbDefaults
{
    /// <summary>Pushes a new default table of <paramref name="message"/>: field name → default value, and "__index"
    /// → the table itself, so it can serve as the metatable of decoded messages.</summary>
    public static void Push(LuaState state, MessageDescriptor message, bool proto3, bool enumAsValue)
    {
        state.NewTable();
        foreach (FieldDescriptor field in message.Fields.InDeclarationOrder())
        {
            if (field.IsRepeated || field.FieldType is FieldType.Message or FieldType.Group) continue;
            if (proto3)
            {
                if (field.HasPresence) continue;
                PushZero(state, field, enumAsValue);
            }
            else if (!PushDeclared(state, field, enumAsValue))
            {
                continue;
            }
            state.RawSetField(-2, field.Name);
        }
        state.PushValue(-1);
        state.RawSetField(-2, "__index");
    }

    /// <summary>Pushes the default the schema declares for the field; false (nothing pushed) when it declares none.</summary>
    public static bool PushDeclared(LuaState state, FieldDescriptor field, bool enumAsValue)
    {
        FieldDescriptorProto proto = field.ToProto();
        if (!proto.HasDefaultValue) return false;
        string text = proto.DefaultValue;
        switch (field.FieldType)
        {
            case FieldType.String or FieldType.Bytes: state.PushString(text); break;
            case FieldType.Bool: state.PushBoolean(text == "true"); break;
            case FieldType.Double or FieldType.Float: state.PushNumber(ParseFloat(text)); break;
            case FieldType.Enum:
                if (enumAsValue) state.PushInteger(field.EnumType.FindValueByName(text)?.Number ?? 0);
                else state.PushString(text);
                break;
            case FieldType.UInt64 or FieldType.Fixed64: state.PushInteger(unchecked((long)ulong.Parse(text, CultureInfo.InvariantCulture))); break;
            default: state.PushInteger(long.Parse(text, CultureInfo.InvariantCulture)); break;
        }
        return true;
    }

    /// <summary>Pushes the zero value of the field's type.</summary>
    public static void PushZero(LuaState state, FieldDescriptor field, bool enumAsValue)
    {
        switch (field.FieldType)
        {
            case FieldType.String or FieldType.Bytes: state.PushString(""); break;
            case FieldType.Bool: state.PushBoolean(false); break;
            case FieldType.Double or FieldType.Float: state.PushNumber(0); break;
            case FieldType.Enum: PbCodec.PushEnum(state, field.EnumType, 0, enumAsValue); break;
            default: state.PushInteger(0); break;
        }
    }

    private static double ParseFloat(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.Parse(text, CultureInfo.InvariantCulture),
    };
}
