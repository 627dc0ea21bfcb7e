using System.Collections;

namespace Aquarium.Engine;

/// <summary>A bundle file opened in the background; <see cref="assetBundle"/> is null when it could not be read.</summary>
/// <remarks>The file is read on the thread pool; the bundle is opened on the main thread once the bytes are in.</remarks>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly WebTransfer _transfer;
    private readonly string _bundleName;

    internal AssetBundleCreateRequest(string fileUrl, string bundleName)
    {
        _bundleName = bundleName;
        _transfer = new WebTransfer(fileUrl);
        _transfer.Start();
        Coroutines.Start(Pump());
    }

    /// <summary>The bundle, once done; null on failure.</summary>
    public AssetBundle? assetBundle { get; private set; }

    private IEnumerator Pump()
    {
        while (!_transfer.IsDone)
        {
            SetProgress(_transfer.Progress * 0.9f);
            yield return null;
        }
        if (_transfer.Data != null)
            assetBundle = AssetBundle.LoadFromMemory(_transfer.Data, _bundleName);
        else
            Debug.LogError($"Unable to open the asset bundle '{_transfer.Url}': {_transfer.Error}");
        Complete();
    }
}
