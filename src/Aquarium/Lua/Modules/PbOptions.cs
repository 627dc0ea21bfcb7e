namespace QXFramework.LuaBridge.Modules;

/// <summary>How the "pb" module decodes 64-bit integers.</summary>
internal enum PbInt64Mode
{
    /// <summary>Lua integers.</summary>
    Number,
    /// <summary>An integer when it fits in 32 unsigned bits, otherwise "#" and the decimal digits.</summary>
    String,
    /// <summary>An integer when it fits in 32 unsigned bits, otherwise "#0x" and the hexadecimal digits of its 64 bits.</summary>
    HexString,
}

/// <summary>How the "pb" module fills the fields a decoded message leaves out.</summary>
internal enum PbDefaultMode
{
    /// <summary><see cref="Copy"/> for proto3 types, <see cref="None"/> for the others.</summary>
    Auto,
    /// <summary>Absent fields stay nil.</summary>
    None,
    /// <summary>The type's default table is copied into the message before its fields are read.</summary>
    Copy,
    /// <summary>The type's default table becomes the message's metatable.</summary>
    Metatable,
}

/// <summary>The switches <c>pb.option(name)</c> sets; the defaults are those of a fresh module.</summary>
internal sealed class PbOptions
{
    public bool EnumAsValue { get; private set; }
    public PbInt64Mode Int64 { get; private set; }
    public PbDefaultMode Defaults { get; private set; }
    public bool DecodeHooks { get; private set; }
    public bool EncodeHooks { get; private set; }
    public bool EncodeDefaultValues { get; private set; }
    public bool DecodeDefaultArray { get; private set; }
    public bool DecodeDefaultMessage { get; private set; }

    /// <summary>Sets the option of that name; false when there is none.</summary>
    /// <remarks>"encode_order" and "no_encode_order" are accepted and change nothing: fields are always written in number order.</remarks>
    public bool TrySet(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsValue = false; return true;
            case "enum_as_value": EnumAsValue = true; return true;
            case "int64_as_number": Int64 = PbInt64Mode.Number; return true;
            case "int64_as_string": Int64 = PbInt64Mode.String; return true;
            case "int64_as_hexstring": Int64 = PbInt64Mode.HexString; return true;
            case "auto_default_values": Defaults = PbDefaultMode.Auto; return true;
            case "no_default_values": Defaults = PbDefaultMode.None; return true;
            case "use_default_values": Defaults = PbDefaultMode.Copy; return true;
            case "use_default_metatable": Defaults = PbDefaultMode.Metatable; return true;
            case "enable_hooks": DecodeHooks = true; return true;
            case "disable_hooks": DecodeHooks = false; return true;
            case "enable_enchooks": EncodeHooks = true; return true;
            case "disable_enchooks": EncodeHooks = false; return true;
            case "encode_default_values": EncodeDefaultValues = true; return true;
            case "no_encode_default_values": EncodeDefaultValues = false; return true;
            case "decode_default_array": DecodeDefaultArray = true; return true;
            case "no_decode_default_array": DecodeDefaultArray = false; return true;
            case "decode_default_message": DecodeDefaultMessage = true; return true;
            case "no_decode_default_message": DecodeDefaultMessage = false; return true;
            case "encode_order" or "no_encode_order": return true;
            default: return false;
        }
    }
}
