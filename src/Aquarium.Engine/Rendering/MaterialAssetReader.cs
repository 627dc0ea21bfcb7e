using System.Numerics;
using System.Text.Json;

namespace Aquarium.Engine;

/// <summary>Reads material files (".mat.json") as <see cref="Material"/> assets.</summary>
/// <remarks>
/// <code>
/// { "shader": "Aquarium/Lit",                 // a shader name, see Shader.Find
///   "color": [1, 0.5, 0.1, 1],                // "_Color"
///   "renderQueue": 2000,
///   "floats":  { "_Strength": 0.6 },
///   "colors":  { "_TintColor": [0.85, 1, 1.1, 1] },
///   "vectors": { "offsets": [1, 0, 0, 0] },
///   "textures": { "_MainTex": "Assets/Res/tex/sand.png" } }   // asset paths
/// </code>
/// Colours and vectors take three or four numbers. Unknown keys are errors, so a typo never passes.
/// </remarks>
public sealed class MaterialAssetReader : IAssetReader
{
    /// <summary>The extension of material files.</summary>
    public const string Extension = ".mat.json";

    /// <inheritdoc/>
    public bool CanRead(string assetPath, Type type) =>
        assetPath.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && type.IsAssignableFrom(typeof(Material));

    /// <inheritdoc/>
    public EngineObject Read(Stream data, string assetPath, Type type, IAssetResolver resolver)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new SceneFileException(assetPath, "", $"the file is not valid JSON: {exception.Message}", exception);
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out JsonElement shaderName) || shaderName.ValueKind != JsonValueKind.String)
                throw new SceneFileException(assetPath, "shader", "a material file needs \"shader\": the name of a shader such as \"Aquarium/Lit\".");
            Shader shader = Shader.Find(shaderName.GetString()!)
                ?? throw new SceneFileException(assetPath, "shader", $"no shader is named \"{shaderName.GetString()}\" under '{Shader.searchDirectory}'.");
            var material = new Material(shader) { name = Path.GetFileName(assetPath)[..^Extension.Length] };
            foreach (JsonProperty property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "shader":
                        break;
                    case "color":
                        material.color = ToColor(Vector(property.Value, assetPath, "color"));
                        break;
                    case "renderQueue":
                        material.renderQueue = property.Value.GetInt32();
                        break;
                    case "floats":
                        foreach (JsonProperty entry in Entries(property, assetPath))
                            material.SetFloat(entry.Name, entry.Value.GetSingle());
                        break;
                    case "colors":
                        foreach (JsonProperty entry in Entries(property, assetPath))
                            material.SetColor(entry.Name, ToColor(Vector(entry.Value, assetPath, $"colors.{entry.Name}")));
                        break;
                    case "vectors":
                        foreach (JsonProperty entry in Entries(property, assetPath))
                            material.SetVector(entry.Name, Vector(entry.Value, assetPath, $"vectors.{entry.Name}"));
                        break;
                    case "textures":
                        foreach (JsonProperty entry in Entries(property, assetPath))
                        {
                            string texturePath = entry.Value.GetString() ?? "";
                            if (!resolver.TryLoadAsset(texturePath, typeof(Texture), out EngineObject? texture))
                                throw new SceneFileException(assetPath, $"textures.{entry.Name}", $"the texture \"{texturePath}\" was not found.");
                            material.SetTexture(entry.Name, (Texture)texture);
                        }
                        break;
                    default:
                        throw new SceneFileException(assetPath, property.Name, "unknown key; use shader, color, renderQueue, floats, colors, vectors or textures.");
                }
            }
            return material;
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonProperty property, string assetPath) =>
        property.Value.ValueKind == JsonValueKind.Object
            ? property.Value.EnumerateObject()
            : throw new SceneFileException(assetPath, property.Name, "expected an object of names and values.");

    private static Vector4 Vector(JsonElement value, string assetPath, string location)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is not (3 or 4))
            throw new SceneFileException(assetPath, location, "expected three or four numbers.");
        float w = value.GetArrayLength() == 4 ? value[3].GetSingle() : 1f;
        return new Vector4(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle(), w);
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
