namespace QXFramework.LuaBridge.LuaView;

/// <summary>A list of attributes with lookups by position and by name.</summary>
[Serializable]
public class AttributesArray
{
    /// <summary>The attributes.</summary>
    public List<Attribute> _attributes;

    /// <summary>Wraps <paramref name="attributes"/> (an empty list when null).</summary>
    public AttributesArray(List<Attribute>? attributes = null)
    {
        _attributes = attributes ?? [];
    }

    /// <summary>The attribute at <paramref name="index"/>.</summary>
    public Attribute this[int index] => _attributes[index];

    /// <summary>A read-only view of the attributes.</summary>
    public IReadOnlyList<Attribute> Attributes => _attributes.AsReadOnly();

    /// <summary>The value of the first attribute named exactly <paramref name="name"/>, or null.</summary>
    public object? Get(string name)
    {
        foreach (Attribute attribute in _attributes)
        {
            if (attribute.name == name) return attribute.GetValue();
        }
        return null;
    }

    /// <summary><see cref="Get(string)"/> cast to <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The value is not a <typeparamref name="T"/>.</exception>
    public T? Get<T>(string name)
    {
        object? value = Get(name);
        return value == null ? default : (T)value;
    }

    /// <summary>Wraps a list.</summary>
    public static implicit operator AttributesArray(List<Attribute> attributes) => new(attributes);

    /// <summary>The wrapped list.</summary>
    public static implicit operator List<Attribute>(AttributesArray array) => array._attributes;
}
