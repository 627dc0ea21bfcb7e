using System.Numerics;
using System.Text.Json;

namespace Aquarium.Engine;

// The first pass: objects, placement, components and template instances.
internal sealed partial class SceneFileReader
{
    private GameObject ReadObject(JsonElement entry, string location)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Error(location, "an object entry must be a JSON object.");

        GameObject created = entry.TryGetProperty("template", out JsonElement templatePath)
            ? InstantiateTemplate(templatePath, location)
            : GameObject.CreateTemplate("GameObject");
        try
        {
            ApplyObjectProperties(created, entry, location);
            if (entry.TryGetProperty("components", out JsonElement components)) ReadComponents(created, components, location + ".components");
            if (entry.TryGetProperty("children", out JsonElement children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw Error(location + ".children", "\"children\" must be an array of object entries.");
                int index = 0;
                foreach (JsonElement child in children.EnumerateArray())
                {
                    GameObject childObject = ReadObject(child, $"{location}.children[{index++}]");
                    childObject.transform.SetParent(created.transform, false);
                }
            }
        }
        catch
        {
            created.DestroyNow();
            throw;
        }
        return created;
    }

    private GameObject InstantiateTemplate(JsonElement templatePath, string location)
    {
        if (templatePath.ValueKind != JsonValueKind.String) throw Error(location + ".template", "\"template\" must be the asset path of a template file.");
        string path = templatePath.GetString()!;
        if (!_resolver.TryLoadAsset(path, typeof(GameObject), out EngineObject? asset) || asset is not GameObject template)
            throw Error(location + ".template", $"template \"{path}\" was not found by the asset resolver.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        return ObjectCloner.CopyDetached(template, map);
    }

    private void ApplyObjectProperties(GameObject target, JsonElement entry, string location)
    {
        foreach (JsonProperty property in entry.EnumerateObject())
        {
            string at = $"{location}.{property.Name}";
            JsonElement value = property.Value;
            switch (property.Name)
            {
                case "id":
                    string id = ReadString(value, at);
                    if (_componentsById.ContainsKey(id) || !_objectsById.TryAdd(id, target)) throw Error(at, $"the id \"{id}\" is used twice; ids must be unique within a file.");
                    break;
                case "name": target.name = ReadString(value, at); break;
                case "tag": target.tag = ReadString(value, at); break;
                case "active": target.SetActive(ReadBool(value, at)); break;
                case "layer": target.layer = ReadLayer(value, at); break;
                case "transform": ReadTransform(target.transform, value, at); break;
                case "template" or "components" or "children": break;
                default: throw Error(at, $"unknown object property \"{property.Name}\"; use id, name, tag, active, layer, transform, template, components or children.");
            }
        }
    }

    private int ReadLayer(JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            int layer = LayerMask.NameToLayer(value.GetString()!);
            return layer >= 0 ? layer : throw Error(at, $"no layer is named \"{value.GetString()}\".");
        }
        int number = (int)ReadNumber(value, at);
        return (uint)number <= 31 ? number : throw Error(at, $"layer {number} is out of range; layers are 0 to 31.");
    }

    private void ReadTransform(Transform transform, JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Error(at, "\"transform\" must be an object.");
        foreach (JsonProperty property in value.EnumerateObject())
        {
            string where = $"{at}.{property.Name}";
            switch (property.Name)
            {
                case "position": transform.localPosition = (Vector3)ConvertValue(property.Value, typeof(Vector3), where)!; break;
                case "rotation": transform.localRotation = (Quaternion)ConvertValue(property.Value, typeof(Quaternion), where)!; break;
                case "euler": transform.localRotation = MathEx.Euler((Vector3)ConvertValue(property.Value, typeof(Vector3), where)!); break;
                case "scale":
                    transform.localScale = property.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3((float)ReadNumber(property.Value, where))
                        : (Vector3)ConvertValue(property.Value, typeof(Vector3), where)!;
                    break;
                default: throw Error(where, $"unknown transform property \"{property.Name}\"; use position, rotation, euler or scale.");
            }
        }
    }

    // Behaviours have their switch; other components (colliders, renderers) may serialize an "enabled" member.
    private void SetEnabled(Component component, bool enabled, string where)
    {
        if (component is Behaviour behaviour)
        {
            behaviour.enabled = enabled;
            return;
        }
        SerializedMember? member = SerializedMembers.Find(component.GetType(), "enabled");
        if (member is null || member.Type != typeof(bool)) throw Error(where, $"{component.GetType().Name} has no enabled switch.");
        member.SetValue(component, enabled);
    }

    private void ReadComponents(GameObject target, JsonElement components, string location)
    {
        if (components.ValueKind != JsonValueKind.Array) throw Error(location, "\"components\" must be an array.");
        int index = 0;
        foreach (JsonElement entry in components.EnumerateArray())
        {
            string at = $"{location}[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
                throw Error(at, "a component entry must be an object with a \"type\" name.");
            if (!TypeResolver.TryResolveComponent(typeName.GetString()!, out Type type, out string problem)) throw Error(at + ".type", problem);

            Component component;
            try
            {
                component = target.AddComponent(type);
            }
            catch (ArgumentException exception)
            {
                throw new SceneFileException(_filePath, at + ".type", exception.Message, exception);
            }
            foreach (JsonProperty property in entry.EnumerateObject())
            {
                string where = $"{at}.{property.Name}";
                switch (property.Name)
                {
                    case "type": break;
                    case "id":
                        string id = ReadString(property.Value, where);
                        if (!_componentsById.TryAdd(id, component) || _objectsById.ContainsKey(id))
                            throw Error(where, $"the id \"{id}\" is used twice; ids must be unique within a file.");
                        break;
                    case "enabled":
                        SetEnabled(component, ReadBool(property.Value, where), where);
                        break;
                    case "fields":
                        if (property.Value.ValueKind != JsonValueKind.Object) throw Error(where, "\"fields\" must be an object of field names and values.");
                        _pendingFields.Add((component, property.Value.Clone(), where));
                        break;
                    default: throw Error(where, $"unknown component property \"{property.Name}\"; use type, id, enabled or fields.");
                }
            }
        }
    }
}
