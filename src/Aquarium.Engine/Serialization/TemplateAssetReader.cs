namespace Aquarium.Engine;

/// <summary>Reads template files ("*.prefab.json", see SceneFile.md) into templates: inactive hierarchies outside every scene.</summary>
public sealed class TemplateAssetReader : IAssetReader
{
    /// <summary>The extension of template files.</summary>
    public const string Extension = ".prefab.json";

    /// <inheritdoc/>
    public bool CanRead(string assetPath, Type type) =>
        assetPath.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)
        && (type.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(type));

    /// <inheritdoc/>
    public EngineObject Read(Stream data, string assetPath, Type type, IAssetResolver resolver) =>
        SceneFileReader.ReadTemplate(data, assetPath, resolver);
}
