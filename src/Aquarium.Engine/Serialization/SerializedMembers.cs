using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Aquarium.Engine;

/// <summary>Decides which members of a type are serialized, once per type.</summary>
/// <remarks>
/// Serialized: instance fields that are public (and not <see cref="NonSerializedAttribute"/>) or carry
/// <see cref="SerializeField"/>, and properties with a getter and a setter that carry it, whose type is
/// serializable: a primitive, string, enum, System.Numerics vector, quaternion or matrix,
/// <see cref="Color"/>, <see cref="Rect"/>, <see cref="LayerMask"/>, an engine object (kept as a
/// reference), a type marked <see cref="SerializableAttribute"/>, or an array or <c>List&lt;T&gt;</c> of
/// one of those. Read-only fields, delegates, dictionaries and other types are not. Base-class members
/// come first.
/// </remarks>
internal static class SerializedMembers
{
    private static readonly Dictionary<Type, SerializedMember[]> s_byType = new();
    private static readonly Lock s_lock = new();

    public static SerializedMember[] For(Type type)
    {
        lock (s_lock)
        {
            if (s_byType.TryGetValue(type, out SerializedMember[]? members)) return members;
            members = Compute(type);
            s_byType[type] = members;
            return members;
        }
    }

    /// <summary>The member named <paramref name="name"/>, or null.</summary>
    public static SerializedMember? Find(Type type, string name)
    {
        foreach (SerializedMember member in For(type))
        {
            if (member.Name == name) return member;
        }
        return null;
    }

    private static SerializedMember[] Compute(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var members = new List<SerializedMember>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (FieldInfo field in t.GetFields(declared))
            {
                if (field.IsInitOnly || field.IsLiteral || !IsSerializable(field.FieldType)) continue;
                bool marked = field.IsDefined(typeof(SerializeField), true);
                bool serialized = marked || (field.IsPublic && !field.IsDefined(typeof(NonSerializedAttribute), false));
                if (!serialized) continue;
                members.Add(new SerializedMember(field, MemberName(field)));
            }
            foreach (PropertyInfo property in t.GetProperties(declared))
            {
                if (!property.IsDefined(typeof(SerializeField), true)) continue;
                if (property.GetMethod is null || property.SetMethod is null || property.GetIndexParameters().Length > 0) continue;
                if (!IsSerializable(property.PropertyType)) continue;
                members.Add(new SerializedMember(property));
            }
        }
        return members.ToArray();
    }

    // Backing fields of auto-properties are named "<name>k__BackingField"; files use the property name.
    private static string MemberName(FieldInfo field)
    {
        if (!field.IsDefined(typeof(CompilerGeneratedAttribute)) || !field.Name.StartsWith('<')) return field.Name;
        int end = field.Name.IndexOf('>');
        return end > 1 ? field.Name[1..end] : field.Name;
    }

    /// <summary>True for a type whose values a scene file can hold and Instantiate copies.</summary>
    public static bool IsSerializable(Type type)
    {
        if (IsPlainValue(type) || typeof(EngineObject).IsAssignableFrom(type)) return true;
        Type? element = ElementType(type);
        if (element is not null) return ElementType(element) is null && IsSerializable(element);
        return IsRecord(type);
    }

    /// <summary>True for values copied as they are: primitives, strings, enums and the engine's math structs.</summary>
    public static bool IsPlainValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Quaternion) || type == typeof(Matrix4x4)
        || type == typeof(Color) || type == typeof(Rect) || type == typeof(LayerMask);

    /// <summary>True for a nested record: a class or struct marked serializable that is not an engine object or a collection.</summary>
    public static bool IsRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && !type.IsPrimitive
        && !(type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal) && !type.IsEnum
        && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || !typeof(IEnumerable).IsAssignableFrom(type)) && !type.IsAbstract && !type.IsGenericTypeDefinition;

    /// <summary>The element type of an array or <c>List&lt;T&gt;</c>, else null.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A new instance of a record type, through its parameterless constructor when it has one.</summary>
    public static object CreateRecord(Type type) =>
        type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null
            ? RuntimeHelpers.GetUninitializedObject(type)
            : Activator.CreateInstance(type, nonPublic: true)!;
}
