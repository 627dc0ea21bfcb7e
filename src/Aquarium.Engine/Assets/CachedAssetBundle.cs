namespace Aquarium.Engine;

/// <summary>The key of a bundle version in the <see cref="Caching"/> cache: its file name and 128-bit hash.</summary>
public readonly struct CachedAssetBundle
{
    /// <summary>Creates a key.</summary>
    public CachedAssetBundle(string name, Hash128 hash)
    {
        this.name = name;
        this.hash = hash;
    }

    /// <summary>The bundle's file name relative to its bundle root.</summary>
    public string name { get; }

    /// <summary>The version's hash.</summary>
    public Hash128 hash { get; }
}
