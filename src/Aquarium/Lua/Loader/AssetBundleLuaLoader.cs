using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Log;

namespace QXFramework.LuaBridge.LuaLoader;

/// <summary>Finds modules as text assets in a bundle: module Game.Main is the asset prefix + "Game/Main" + suffix.</summary>
/// <remarks>Main thread only, like the bundle.</remarks>
public class AssetBundleLuaLoader : SingleLuaLoaderBase
{
    private IAssetsBundle? _assetBundle;

    /// <summary>Whether the loader has been disposed.</summary>
    protected bool isDisposed;

    /// <summary>Makes a loader over <paramref name="bundle"/>, which it disposes when it is disposed.</summary>
    public AssetBundleLuaLoader(IAssetsBundle? bundle, string prefix = "", string suffix = ".lua")
        : base(prefix, suffix)
    {
        _assetBundle = bundle;
    }

    /// <inheritdoc/>
    public override byte[]? Load(ref string path)
    {
        if (_assetBundle == null) return null;
        string fullName = GetFullName(path);
        TextAsset? asset = _assetBundle.LoadAsset<TextAsset>(fullName);
        if (asset == null) return null;
        LogManager.GameLogger.Info("<color=darkblue> load lua file:" + fullName + "</color>");
        path = fullName.Replace(".bytes", ".lua");
        return asset.bytes;
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (isDisposed) return;
        isDisposed = true;
        // The bundle is main-thread only: the finalizer forgets it without touching it.
        if (disposing) _assetBundle?.Dispose();
        _assetBundle = null;
        base.Dispose(disposing);
    }
}
