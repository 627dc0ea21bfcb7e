using System.Text.Json;

namespace Aquarium.Engine;

/// <summary>Builds scenes and templates from their JSON files; the format is described in SceneFile.md beside this file.</summary>
/// <remarks>
/// Reading goes in two passes: the first makes every object and component (detached, so nothing wakes),
/// the second sets the field values, when every id of the file is known. The objects wake only when the
/// scene is activated (or, for a template, when it is instantiated). Main thread only.
/// </remarks>
internal sealed partial class SceneFileReader
{
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly string _filePath;
    private readonly IAssetResolver _resolver;
    private readonly Dictionary<string, GameObject> _objectsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Component> _componentsById = new(StringComparer.Ordinal);
    private readonly List<(Component Target, JsonElement Fields, string Location)> _pendingFields = new();

    private SceneFileReader(string filePath, IAssetResolver resolver)
    {
        _filePath = filePath;
        _resolver = resolver;
    }

    /// <summary>Reads a scene file into <paramref name="scene"/>'s roots (the scene is not loaded yet, so nothing wakes); returns the file's scene name or null.</summary>
    public static string? ReadScene(Stream data, string filePath, IAssetResolver resolver, SceneRecord scene)
    {
        var reader = new SceneFileReader(filePath, resolver);
        using JsonDocument document = reader.Parse(data);
        List<GameObject> roots = reader.ReadFile(document.RootElement);
        foreach (GameObject root in roots) root.MoveToScene(scene);
        return document.RootElement.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String ? name.GetString() : null;
    }

    /// <summary>Reads a template file, which must hold exactly one root object, into a template.</summary>
    public static GameObject ReadTemplate(Stream data, string filePath, IAssetResolver resolver)
    {
        var reader = new SceneFileReader(filePath, resolver);
        using JsonDocument document = reader.Parse(data);
        List<GameObject> roots = reader.ReadFile(document.RootElement);
        if (roots.Count != 1)
        {
            foreach (GameObject root in roots) root.DestroyNow();
            throw reader.Error("objects", $"a template file holds exactly one root object; this one has {roots.Count}.");
        }
        return roots[0];
    }

    private JsonDocument Parse(Stream data)
    {
        try
        {
            return JsonDocument.Parse(data, s_options);
        }
        catch (JsonException exception)
        {
            throw new SceneFileException(_filePath, "", $"not valid JSON ({exception.Message})", exception);
        }
    }

    private List<GameObject> ReadFile(JsonElement file)
    {
        if (file.ValueKind != JsonValueKind.Object || !file.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error("", "the file must be an object with an \"objects\" array.");
        var roots = new List<GameObject>();
        try
        {
            int index = 0;
            foreach (JsonElement entry in objects.EnumerateArray())
            {
                roots.Add(ReadObject(entry, $"objects[{index++}]"));
            }
            foreach ((Component target, JsonElement fields, string location) in _pendingFields) SetFields(target, fields, location);
        }
        catch
        {
            // A half-built file must not leave objects behind.
            foreach (GameObject root in roots) root.DestroyNow();
            throw;
        }
        return roots;
    }

    private SceneFileException Error(string location, string problem) => new(_filePath, location, problem);
}
