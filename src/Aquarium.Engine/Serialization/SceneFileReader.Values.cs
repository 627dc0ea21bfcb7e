using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Aquarium.Engine;

// The second pass: field values, converted to the declared type of each field.
internal sealed partial class SceneFileReader
{
    private void SetFields(object target, JsonElement fields, string location)
    {
        Type type = target.GetType();
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            string at = $"{location}.{property.Name}";
            SerializedMember? member = SerializedMembers.Find(type, property.Name)
                ?? throw Error(at, $"{type.Name} has no serialized field \"{property.Name}\"; make it public or mark it [SerializeField].");
            object? value = ConvertValue(property.Value, member.Type, at);
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception exception) when (exception is ArgumentException or System.Reflection.TargetInvocationException)
            {
                throw new SceneFileException(_filePath, at, $"the value could not be stored: {exception.InnerException?.Message ?? exception.Message}", exception);
            }
        }
        (target as ISerializationCallbackReceiver)?.OnAfterDeserialize();
    }

    private object? ConvertValue(JsonElement value, Type type, string at)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Error(at, $"null is not a {type.Name}.");
            return null;
        }
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out JsonElement id)) return ResolveReference(id, type, at);
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out JsonElement path)) return ResolveAsset(path, type, at);
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw Error(at, $"a {type.Name} is given as {{\"ref\": \"id\"}} for an object of this file or {{\"asset\": \"path\"}} for an asset.");

        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Error(at, "expected a string.");
        if (type == typeof(bool)) return ReadBool(value, at);
        if (type.IsEnum) return ReadEnum(value, type, at);
        if (type == typeof(char))
        {
            string text = ReadString(value, at);
            return text.Length == 1 ? text[0] : throw Error(at, "expected a string of one character.");
        }
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumberAs(value, type, at);
        if (type == typeof(Vector2)) { float[] v = ReadFloats(value, at, 2, "x", "y"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { float[] v = ReadFloats(value, at, 3, "x", "y", "z"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { float[] v = ReadFloats(value, at, 4, "x", "y", "z", "w"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(value, at);
        if (type == typeof(Color)) return ReadColor(value, at);
        if (type == typeof(Rect)) { float[] v = ReadFloats(value, at, 4, "x", "y", "width", "height"); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(LayerMask)) return ReadLayerMask(value, at);
        if (type == typeof(Matrix4x4))
        {
            float[] m = ReadFloats(value, at, 16);
            return new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
        }
        Type? element = SerializedMembers.ElementType(type);
        if (element is not null) return ReadCollection(value, type, element, at);
        if (SerializedMembers.IsRecord(type))
        {
            if (value.ValueKind != JsonValueKind.Object) throw Error(at, $"a {type.Name} record is given as an object of its fields.");
            object record = SerializedMembers.CreateRecord(type);
            SetFields(record, value, at);
            return record;
        }
        throw Error(at, $"fields of type {type.Name} cannot be set from a file.");
    }

    private object ReadCollection(JsonElement value, Type type, Type element, string at)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error(at, $"expected an array of {element.Name}.");
        int count = value.GetArrayLength();
        IList items = type.IsArray ? Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type, count)!;
        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            object? converted = ConvertValue(item, element, $"{at}[{index}]");
            if (type.IsArray) items[index] = converted;
            else items.Add(converted);
            index++;
        }
        return items;
    }

    private object? ResolveReference(JsonElement id, Type type, string at)
    {
        string key = ReadString(id, at + ".ref");
        if (_componentsById.TryGetValue(key, out Component? component))
        {
            if (type.IsInstanceOfType(component)) return component;
            if (type == typeof(GameObject)) return component.gameObject;
            throw Error(at, $"\"{key}\" is a {component.GetType().Name}, not a {type.Name}.");
        }
        if (!_objectsById.TryGetValue(key, out GameObject? target)) throw Error(at, $"no object or component of this file has the id \"{key}\".");
        if (type.IsAssignableFrom(typeof(GameObject))) return target;
        if (typeof(Component).IsAssignableFrom(type))
            return target.GetComponent(type) ?? throw Error(at, $"object \"{key}\" has no {type.Name}.");
        throw Error(at, $"a reference cannot fill a {type.Name} field.");
    }

    private object? ResolveAsset(JsonElement path, Type type, string at)
    {
        string assetPath = ReadString(path, at + ".asset");
        if (!_resolver.TryLoadAsset(assetPath, type, out EngineObject? asset))
            throw Error(at, $"asset \"{assetPath}\" was not found by the asset resolver.");
        if (type.IsInstanceOfType(asset)) return asset;
        // A template asset can fill a field of one of its root's component types.
        if (asset is GameObject template && typeof(Component).IsAssignableFrom(type))
            return template.GetComponent(type) ?? throw Error(at, $"template \"{assetPath}\" has no {type.Name} on its root.");
        throw Error(at, $"asset \"{assetPath}\" is a {asset.GetType().Name}, not a {type.Name}.");
    }

    private object ReadEnum(JsonElement value, Type type, string at)
    {
        if (value.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, value.GetInt64());
        string text = ReadString(value, at);
        bool looksNumeric = text.TrimStart('-').FirstOrDefault() is >= '0' and <= '9';
        return !looksNumeric && Enum.TryParse(type, text, ignoreCase: false, out object? parsed)
            ? parsed!
            : throw Error(at, $"\"{text}\" is not a {type.Name}; use one of {string.Join(", ", Enum.GetNames(type))}.");
    }

    private object ReadNumberAs(JsonElement value, Type type, string at)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Error(at, $"expected a number for a {type.Name}.");
        try
        {
            if (type == typeof(float)) return value.GetSingle();
            if (type == typeof(double)) return value.GetDouble();
            if (type == typeof(decimal)) return value.GetDecimal();
            if (!value.TryGetInt64(out long whole))
            {
                if (value.TryGetUInt64(out ulong large) && type == typeof(ulong)) return large;
                throw Error(at, $"{value.GetRawText()} is not a whole number for a {type.Name}.");
            }
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(at, $"{value.GetRawText()} does not fit in a {type.Name}.");
        }
    }

    private double ReadNumber(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.Number ? value.GetDouble() : throw Error(at, "expected a number.");

    private string ReadString(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(at, "expected a string.");

    private bool ReadBool(JsonElement value, string at) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(at, "expected true or false."),
    };

    /// <summary>Reads [a, b, ...] with exactly <paramref name="count"/> numbers, or an object with the named parts (missing parts are 0).</summary>
    private float[] ReadFloats(JsonElement value, string at, int count, params string[] names)
    {
        var result = new float[count];
        if (value.ValueKind == JsonValueKind.Array)
        {
            if (value.GetArrayLength() != count) throw Error(at, $"expected an array of {count} numbers.");
            int index = 0;
            foreach (JsonElement item in value.EnumerateArray()) result[index] = (float)ReadNumber(item, $"{at}[{index++}]");
            return result;
        }
        if (value.ValueKind == JsonValueKind.Object && names.Length == count)
        {
            foreach (JsonProperty property in value.EnumerateObject())
            {
                int index = Array.IndexOf(names, property.Name);
                if (index < 0) throw Error($"{at}.{property.Name}", $"unknown part \"{property.Name}\"; use {string.Join(", ", names)}.");
                result[index] = (float)ReadNumber(property.Value, $"{at}.{property.Name}");
            }
            return result;
        }
        throw Error(at, $"expected an array of {count} numbers.");
    }

    private Quaternion ReadQuaternion(JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("euler", out JsonElement euler))
        {
            float[] angles = ReadFloats(euler, at + ".euler", 3, "x", "y", "z");
            return MathEx.Euler(angles[0], angles[1], angles[2]);
        }
        float[] q = ReadFloats(value, at, 4, "x", "y", "z", "w");
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        return rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : throw Error(at, "a rotation cannot be all zeros.");
    }

    private Color ReadColor(JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHtml(value.GetString()!, out Color parsed) ? parsed : throw Error(at, $"\"{value.GetString()}\" is not a colour; use \"#RRGGBB\" or \"#RRGGBBAA\".");
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            float[] rgb = ReadFloats(value, at, 3);
            return new Color(rgb[0], rgb[1], rgb[2]);
        }
        float[] rgba = ReadFloats(value, at, 4, "r", "g", "b", "a");
        bool opaqueByDefault = value.ValueKind == JsonValueKind.Object && !value.TryGetProperty("a", out _);
        return new Color(rgba[0], rgba[1], rgba[2], opaqueByDefault ? 1f : rgba[3]);
    }

    private LayerMask ReadLayerMask(JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.Number) return (int)ReadNumberAs(value, typeof(int), at);
        if (value.ValueKind != JsonValueKind.Array) throw Error(at, "a layer mask is a number or an array of layer names.");
        int mask = 0, index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            string layerName = ReadString(item, $"{at}[{index}]");
            int layer = LayerMask.NameToLayer(layerName);
            if (layer < 0) throw Error($"{at}[{index}]", $"no layer is named \"{layerName}\".");
            mask |= 1 << layer;
            index++;
        }
        return mask;
    }
}
