using QXFramework.Bundle.Encryption;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.LuaLoader;

/// <summary>Decrypts what an inner loader returns when it starts with the mark "FD"; anything else passes unchanged.</summary>
/// <remarks>An encrypted script is the two bytes 0x46 0x44 followed by the cryptograph's cipher text.</remarks>
public class DecryptLuaLoader : LuaLoaderBase
{
    private const byte MarkF = (byte)'F';
    private const byte MarkD = (byte)'D';

    /// <summary>The loader whose results are decrypted.</summary>
    protected LuaScriptLoader loader;

    /// <summary>The cipher of marked scripts.</summary>
    protected IDecryptor decryptor;

    /// <summary>Wraps <paramref name="loader"/>, decrypting its marked results with <paramref name="decryptor"/>.</summary>
    public DecryptLuaLoader(LuaScriptLoader loader, IDecryptor decryptor)
    {
        this.loader = loader ?? throw new ArgumentNullException(nameof(loader));
        this.decryptor = decryptor ?? throw new ArgumentNullException(nameof(decryptor));
    }

    /// <inheritdoc/>
    public override byte[]? Load(ref string path)
    {
        byte[]? bytes = loader(ref path);
        if (bytes == null || bytes.Length < 2 || bytes[0] != MarkF || bytes[1] != MarkD) return bytes;
        return decryptor.Decrypt(bytes[2..]);
    }
}
