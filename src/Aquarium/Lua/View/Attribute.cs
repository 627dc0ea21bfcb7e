using QXFramework.LuaBridge.Util;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>A named typed value injected into a Lua object under <see cref="name"/>; it may also hold a list of values.</summary>
[Serializable]
public class Attribute : AttributeBase
{
    /// <summary>The key in the Lua object.</summary>
    public string? name;

    /// <summary>Value of <see cref="AttributeType.List"/>.</summary>
    public List<AttributeBase>? ListValue;

    /// <inheritdoc/>
    /// <remarks>A list becomes a new Lua table with the items' values at keys 1 to n.</remarks>
    public override object? GetValue()
    {
        if (type != AttributeType.List) return base.GetValue();
        if (ListValue == null) return null;
        var values = new List<object?>(ListValue.Count);
        foreach (AttributeBase item in ListValue) values.Add(item.GetValue());
        return LuaTypeUtil.List2Table(values);
    }

    /// <inheritdoc/>
    public override void SetValue(object? v)
    {
        if (type == AttributeType.List) ListValue = (List<AttributeBase>?)v;
        else base.SetValue(v);
    }
}
