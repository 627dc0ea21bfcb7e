using Google.Protobuf.Reflection;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Everything one "pb" module keeps between calls: the loaded types, the options, the default tables and the hooks.</summary>
internal sealed class PbState
{
    /// <summary>The name under which <c>pb.defaults</c> keeps the metatable of decoded maps.</summary>
    public const string MapDefaults = "*map";

    /// <summary>The name under which <c>pb.defaults</c> keeps the metatable of decoded repeated fields.</summary>
    public const string ArrayDefaults = "*array";

    private readonly Dictionary<string, LuaTable> _defaults = new(StringComparer.Ordinal);

    public PbTypeRegistry Types { get; } = new();

    public PbOptions Options { get; } = new();

    /// <summary>Decode hooks by type full name, called with each decoded message of the type.</summary>
    public Dictionary<string, LuaFunction> DecodeHooks { get; } = new(StringComparer.Ordinal);

    /// <summary>Encode hooks by type full name, called with each message or enum value of the type before it is written.</summary>
    public Dictionary<string, LuaFunction> EncodeHooks { get; } = new(StringComparer.Ordinal);

    /// <summary>The default table set for <paramref name="name"/>, or null.</summary>
    public LuaTable? DefaultsFor(string name) => _defaults.GetValueOrDefault(name);

    /// <summary>The default table of a message type, made from its descriptor on first use.</summary>
    public LuaTable DefaultsFor(LuaState state, MessageDescriptor message)
    {
        if (_defaults.TryGetValue(message.FullName, out LuaTable? table)) return table;
        PbDefaults.Push(state, message, Types.IsProto3(message), Options.EnumAsValue);
        table = (LuaTable)state.ToObject(-1)!;
        state.Pop(1);
        _defaults[message.FullName] = table;
        return table;
    }

    /// <summary>Sets (or with null, forgets) the default table of <paramref name="name"/>; returns the one it had.</summary>
    public LuaTable? SetDefaults(string name, LuaTable? table)
    {
        LuaTable? previous = DefaultsFor(name);
        if (table == null) _defaults.Remove(name);
        else _defaults[name] = table;
        return previous;
    }

    /// <summary>Forgets one type (by full name) with its default table and hooks, or with null every type.</summary>
    public void Clear(string? fullName)
    {
        if (fullName == null)
        {
            Types.Clear();
            _defaults.Clear();
            DecodeHooks.Clear();
            EncodeHooks.Clear();
            return;
        }
        Types.Remove(fullName);
        _defaults.Remove(fullName);
        DecodeHooks.Remove(fullName);
        EncodeHooks.Remove(fullName);
    }
}
