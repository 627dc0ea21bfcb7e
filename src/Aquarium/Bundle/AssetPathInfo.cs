namespace QXFramework.Bundle;

/// <summary>Where an asset path lives: the bundle that holds it and the path as asked for.</summary>
public class AssetPathInfo
{
    /// <summary>A record of a bundle name and an asset path.</summary>
    public AssetPathInfo(string bundleName, string assetName)
    {
        BundleName = bundleName;
        AssetName = assetName;
    }

    /// <summary>The bundle name ("" for the local test manager).</summary>
    public string BundleName { get; }

    /// <summary>The asset path as asked for.</summary>
    public string AssetName { get; }
}
