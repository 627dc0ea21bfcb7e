using Aquarium.Engine;
using QXFramework.Bundle.Encryption;

namespace Aquarium.Lua.Tooling;

/// <summary>The cipher of content scripts marked "FD", made on the first marked script.</summary>
/// <remarks>
/// Authored scripts are plain text, so most runs never need it; making the cipher only then keeps the tools
/// quiet (the cipher warns about the shipped default key). The setting is the content folder's
/// "cipher.json", which the content build copies into the package, else the package's.
/// </remarks>
internal sealed class ContentCipher : IDecryptor
{
    private readonly string _contentDirectory;
    private AESCryptograph? _cryptograph;

    public ContentCipher(string contentDirectory)
    {
        _contentDirectory = contentDirectory;
    }

    public string AlgorithmName => Cryptograph.AlgorithmName;

    private AESCryptograph Cryptograph => _cryptograph ??= Create();

    public byte[] Decrypt(byte[] data) => Cryptograph.Decrypt(data);

    public Stream Decrypt(Stream input) => Cryptograph.Decrypt(input);

    private AESCryptograph Create()
    {
        string contentSetting = Path.Combine(_contentDirectory, CipherSetting.FILE_NAME);
        string packageSetting = Path.Combine(Application.streamingAssetsPath, CipherSetting.FILE_NAME);
        string path = File.Exists(contentSetting) ? contentSetting : packageSetting;
        CipherSetting setting = CipherSetting.Load(path);
        return new AESCryptograph(setting.Key, setting.IV);
    }
}
