using System.Collections;

namespace Aquarium.Engine;

/// <summary>An asset read from a bundle over the next frames: one asset, or all assets of a type one a frame.</summary>
/// <remarks>Progress is the share of names read. Main thread only; the read runs as a global routine.</remarks>
public sealed class AssetBundleRequest : AsyncOperation
{
    private readonly List<EngineObject> _assets = new();

    private AssetBundleRequest()
    {
    }

    /// <summary>The asset read (the first one for an all-assets read), or null when none was found.</summary>
    public EngineObject? asset => _assets.Count > 0 ? _assets[0] : null;

    /// <summary>Every asset read.</summary>
    public EngineObject[] allAssets => _assets.ToArray();

    internal static AssetBundleRequest Start(AssetBundle bundle, string[] names, Type type, bool single)
    {
        var request = new AssetBundleRequest();
        Coroutines.Start(request.Read(bundle, names, type, single));
        return request;
    }

    private IEnumerator Read(AssetBundle bundle, string[] names, Type type, bool single)
    {
        // The first read happens on the next frame, as callers of an asynchronous load expect.
        yield return null;
        for (int i = 0; i < names.Length; i++)
        {
            if (single || AssetReaders.CanLoad(names[i], type))
            {
                EngineObject? found = bundle.LoadForRequest(names[i], type);
                if (found != null)
                    _assets.Add(found);
                if (i + 1 < names.Length)
                {
                    SetProgress((i + 1f) / names.Length);
                    yield return null;
                }
            }
        }
        Complete();
    }
}
