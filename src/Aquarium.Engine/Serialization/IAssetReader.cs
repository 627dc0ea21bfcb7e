namespace Aquarium.Engine;

/// <summary>Turns the bytes of one kind of asset file into an engine object; shared by the content-folder and bundle resolvers.</summary>
public interface IAssetReader
{
    /// <summary>True when this reader makes <paramref name="type"/> from the file at <paramref name="assetPath"/> (usually decided by its extension).</summary>
    bool CanRead(string assetPath, Type type);

    /// <summary>Reads the asset; <paramref name="resolver"/> resolves the assets it refers to in turn.</summary>
    /// <exception cref="SceneFileException">The data is not a valid asset of this kind.</exception>
    EngineObject Read(Stream data, string assetPath, Type type, IAssetResolver resolver);
}
