using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The message and enum types the "pb" module knows, built from the descriptor sets loaded so far.</summary>
/// <remarks>Each load rebuilds every file in import order, so a later set may import files of an earlier one.</remarks>
internal sealed class PbTypeRegistry
{
    private readonly Dictionary<string, FileDescriptorProto> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MessageDescriptor> _messages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EnumDescriptor> _enums = new(StringComparer.Ordinal);

    /// <summary>Adds the files of a serialized FileDescriptorSet; throws when it is malformed or an import is missing.</summary>
    public void Load(byte[] descriptorSet)
    {
        FileDescriptorSet set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        var files = new Dictionary<string, FileDescriptorProto>(_files, StringComparer.Ordinal);
        foreach (FileDescriptorProto file in set.File) files[file.Name] = file;

        var ordered = new List<ByteString>();
        var visited = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in files.Keys) AddInImportOrder(name, files, visited, ordered, importedBy: null);
        IReadOnlyList<FileDescriptor> built = FileDescriptor.BuildFromByteStrings(ordered);

        _files.Clear();
        foreach (var (name, file) in files) _files[name] = file;
        _messages.Clear();
        _enums.Clear();
        foreach (FileDescriptor file in built)
        {
            foreach (MessageDescriptor message in file.MessageTypes) Index(message);
            foreach (EnumDescriptor enumType in file.EnumTypes) _enums[enumType.FullName] = enumType;
        }
    }

    /// <summary>Forgets every type.</summary>
    public void Clear()
    {
        _files.Clear();
        _messages.Clear();
        _enums.Clear();
    }

    /// <summary>Forgets one message or enum type (until a later load builds its file again).</summary>
    public void Remove(string fullName)
    {
        _messages.Remove(fullName);
        _enums.Remove(fullName);
    }

    /// <summary>Every message type (map entries included) and enum type, in name order.</summary>
    public IEnumerable<IDescriptor> All() =>
        _messages.Values.Cast<IDescriptor>().Concat(_enums.Values).OrderBy(type => type.FullName, StringComparer.Ordinal);

    /// <summary>True when the type was declared in a proto3 file.</summary>
    public bool IsProto3(MessageDescriptor message) =>
        _files.TryGetValue(message.File.Name, out FileDescriptorProto? file) && file.Syntax == "proto3";

    /// <summary>The full name without a leading ".", as the registry keys types.</summary>
    public static string FullName(string name) => name.TrimStart('.');

    /// <summary>The message type of that name; throws when none is loaded.</summary>
    public MessageDescriptor Message(string name) =>
        TryGetMessage(name, out MessageDescriptor? message)
            ? message
            : throw new ArgumentException($"unknown message type '{name}'; load its descriptor set with pb.load first");

    public bool TryGetMessage(string name, [NotNullWhen(true)] out MessageDescriptor? message) =>
        _messages.TryGetValue(FullName(name), out message);

    public bool TryGetEnum(string name, [NotNullWhen(true)] out EnumDescriptor? enumType) =>
        _enums.TryGetValue(FullName(name), out enumType);

    private void Index(MessageDescriptor message)
    {
        _messages[message.FullName] = message;
        foreach (MessageDescriptor nested in message.NestedTypes) Index(nested);
        foreach (EnumDescriptor enumType in message.EnumTypes) _enums[enumType.FullName] = enumType;
    }

    private static void AddInImportOrder(string name, Dictionary<string, FileDescriptorProto> files, HashSet<string> visited,
        List<ByteString> ordered, string? importedBy)
    {
        if (!files.TryGetValue(name, out FileDescriptorProto? file))
        {
            throw new InvalidOperationException($"'{importedBy}' imports '{name}', which is in no loaded descriptor set");
        }
        if (!visited.Add(name)) return;
        foreach (string dependency in file.Dependency) AddInImportOrder(dependency, files, visited, ordered, name);
        ordered.Add(file.ToByteString());
    }
}
