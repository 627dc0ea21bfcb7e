namespace Aquarium.Engine;

/// <summary>Turns the bytes of a bundle entry into an asset, chosen by the entry's extension.</summary>
/// <remarks>
/// An extension without an importer gives a <see cref="TextAsset"/> (scripts, JSON, scenes, data). Other
/// kinds (textures, meshes, materials, audio, templates) register theirs at start-up, on the main thread.
/// </remarks>
public static class AssetImporters
{
    /// <summary>Makes an asset from an entry's authored path and bytes.</summary>
    public delegate EngineObject Importer(string assetPath, byte[] bytes);

    private static readonly Dictionary<string, (Type AssetType, Importer Import)> byExtension = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registers the importer of an extension (with its dot, such as ".png"), replacing an earlier one.</summary>
    public static void Register(string extension, Type assetType, Importer importer)
    {
        if (string.IsNullOrEmpty(extension) || extension[0] != '.')
            throw new ArgumentException($"Give the extension with its dot, such as \".png\", not '{extension}'.", nameof(extension));
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(importer);
        byExtension[extension] = (assetType, importer);
    }

    /// <summary>The type of asset an authored path imports as.</summary>
    public static Type AssetTypeOf(string assetPath) =>
        byExtension.TryGetValue(Path.GetExtension(assetPath), out var kind) ? kind.AssetType : typeof(TextAsset);

    /// <summary>Imports an entry; the asset is named after the path's file name without extension.</summary>
    public static EngineObject Import(string assetPath, byte[] bytes)
    {
        EngineObject asset = byExtension.TryGetValue(Path.GetExtension(assetPath), out var kind)
            ? kind.Import(assetPath, bytes)
            : new TextAsset(Path.GetFileNameWithoutExtension(assetPath), bytes);
        if (string.IsNullOrEmpty(asset.name))
            asset.name = Path.GetFileNameWithoutExtension(assetPath);
        return asset;
    }
}
