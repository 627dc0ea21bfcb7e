using System.Diagnostics.CodeAnalysis;

namespace Aquarium.Engine;

/// <summary>Finds assets by authored path in the loaded asset bundles: the shipped game's <see cref="AssetResolver"/>.</summary>
/// <remarks>
/// Scene and template files refer to assets by path ("Assets/Res/tank/Fish.prefab.json"); with this
/// resolver in <see cref="AssetResolver.Current"/> those references are served by whichever loaded bundle
/// holds the path (its dependencies must be loaded first, as the bundle manager does). Main thread only.
/// </remarks>
public sealed class BundleAssetResolver : IAssetResolver
{
    /// <summary>Loads the asset from the most recently loaded bundle that holds the exact path; false when none does.</summary>
    public bool TryLoadAsset(string assetPath, Type type, [NotNullWhen(true)] out EngineObject? asset)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(type);
        // A field of a component type is filled from a template: the bundle is asked for the
        // template, and the scene reader takes the component off its root.
        Type assetType = typeof(Component).IsAssignableFrom(type) ? typeof(GameObject) : type;
        AssetBundle[] bundles = AssetBundle.GetAllLoadedAssetBundles();
        for (int i = bundles.Length - 1; i >= 0; i--)
        {
            if (!bundles[i].HasAssetPath(assetPath))
                continue;
            asset = bundles[i].LoadAsset(assetPath, assetType);
            if (asset != null)
                return true;
        }
        asset = null;
        return false;
    }
}
