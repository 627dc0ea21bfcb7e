using System.Collections;

namespace Aquarium.Engine;

/// <summary>A bundle file opened in the background; <see cref="assetBundle"/> is null when it could not be read.</summary>
/// <remarks>The file is read on the thread pool (its CRC-32 counted on the way); the bundle is opened on the main thread once the bytes are in and match the CRC-32 asked for.</remarks>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly WebTransfer _transfer;
    private readonly string _bundleName;

    private readonly uint _crc;

    internal AssetBundleCreateRequest(string fileUrl, string bundleName, uint crc)
    {
        _bundleName = bundleName;
        _crc = crc;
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
        if (_transfer.Data == null)
            Debug.LogError($"Unable to open the asset bundle '{_transfer.Url}': {_transfer.Error}");
        else if (_crc != 0 && _transfer.BodyCrc32 != _crc)
            Debug.LogError($"The asset bundle '{_transfer.Url}' has the CRC-32 {_transfer.BodyCrc32:x8}, not the {_crc:x8} expected; it is not opened.");
        else
            assetBundle = AssetBundle.LoadFromMemory(_transfer.Data, _bundleName);
        Complete();
    }
}
