using System.Reflection;

namespace Aquarium.Engine;

/// <summary>One serialized field or property of a type, read and written by reflection.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field, string name)
    {
        _field = field;
        Name = name;
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    /// <summary>The name scene files use: the field's name, or the property's for a property or its backing field.</summary>
    public string Name { get; }

    /// <summary>The declared type of the value.</summary>
    public Type Type { get; }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
