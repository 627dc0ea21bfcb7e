using QXFramework.Core.Async;

namespace QXFramework.Bundle;

/// <summary>Turns bundle names into loaded bundles, with their dependencies.</summary>
public interface IBundleManager
{
    /// <summary>A new handle of an already loaded bundle, or null.</summary>
    IAssetsBundle? GetBundle(string bundleName);

    /// <summary>Loads a bundle and its dependencies at the default priority.</summary>
    ProgressResult<float, IAssetsBundle> LoadBundle(string bundleName);

    /// <summary>Loads a bundle and its dependencies.</summary>
    ProgressResult<float, IAssetsBundle> LoadBundle(string bundleName, int priority);

    /// <summary>Loads several bundles at the default priority.</summary>
    ProgressResult<float, IAssetsBundle[]> LoadBundle(params string[] bundleNames);

    /// <summary>Loads several bundles.</summary>
    ProgressResult<float, IAssetsBundle[]> LoadBundle(string[] bundleNames, int priority);

    /// <summary>The manifest the bundles come from.</summary>
    BundleManifest? BundleManifest { get; }
}
