using System.Diagnostics.CodeAnalysis;

namespace Aquarium.Engine;

/// <summary>Finds assets by their authored path ("Assets/Res/tank/Fish.prefab.json") for scene files and templates.</summary>
/// <remarks>The default reads the development content folder (<see cref="ContentFolderAssetResolver"/>); the shipped game plugs in one that reads asset bundles.</remarks>
public interface IAssetResolver
{
    /// <summary>Loads the asset at <paramref name="assetPath"/> as <paramref name="type"/> (or a type derived from it); false when there is no such asset.</summary>
    /// <remarks>Loading the same path twice gives the same object, so every reference to a template shares it.</remarks>
    bool TryLoadAsset(string assetPath, Type type, [NotNullWhen(true)] out EngineObject? asset);
}
