namespace Aquarium.Engine;

/// <summary>The asset readers bundles use to turn entries into assets, and the text fallback for the rest.</summary>
/// <remarks>
/// A reader is chosen by the entry's path and the type asked for (<see cref="IAssetReader.CanRead"/>):
/// templates (".prefab.json") are built in; other kinds (textures, meshes, audio, ...) are added at start-up,
/// on the main thread. An entry no reader takes is a <see cref="TextAsset"/> (scripts, JSON, data, scenes).
/// </remarks>
public static class AssetReaders
{
    private static readonly List<IAssetReader> readers = [new TemplateAssetReader()];

    /// <summary>Adds a reader; readers added later are asked first.</summary>
    public static void AddReader(IAssetReader reader) => readers.Insert(0, reader ?? throw new ArgumentNullException(nameof(reader)));

    /// <summary>Whether an entry at <paramref name="assetPath"/> can be loaded as <paramref name="type"/>.</summary>
    public static bool CanLoad(string assetPath, Type type) =>
        Find(assetPath, type) != null || type.IsAssignableFrom(typeof(TextAsset));

    /// <summary>Reads an entry as <paramref name="type"/>, or null when no reader makes that type of it.</summary>
    /// <remarks>References inside the asset (a template's assets) resolve through <see cref="AssetResolver.Current"/>.</remarks>
    public static EngineObject? Read(string assetPath, byte[] bytes, Type type)
    {
        IAssetReader? reader = Find(assetPath, type);
        if (reader != null)
        {
            using var data = new MemoryStream(bytes, writable: false);
            return reader.Read(data, assetPath, type, AssetResolver.Current);
        }
        return type.IsAssignableFrom(typeof(TextAsset)) ? new TextAsset(Path.GetFileNameWithoutExtension(assetPath), bytes) : null;
    }

    private static IAssetReader? Find(string assetPath, Type type)
    {
        foreach (IAssetReader reader in readers)
        {
            if (reader.CanRead(assetPath, type))
                return reader;
        }
        return null;
    }
}
