namespace Aquarium.Engine;

/// <summary>Reads Wavefront OBJ files (".obj") as <see cref="Mesh"/> assets.</summary>
public sealed class MeshAssetReader : IAssetReader
{
    /// <inheritdoc/>
    public bool CanRead(string assetPath, Type type) =>
        assetPath.EndsWith(".obj", StringComparison.OrdinalIgnoreCase) && type.IsAssignableFrom(typeof(Mesh));

    /// <inheritdoc/>
    public EngineObject Read(Stream data, string assetPath, Type type, IAssetResolver resolver)
    {
        using var reader = new StreamReader(data);
        try
        {
            return ObjMeshReader.Read(reader, Path.GetFileNameWithoutExtension(assetPath));
        }
        catch (FormatException exception)
        {
            throw new SceneFileException(assetPath, "", exception.Message, exception);
        }
    }
}
