namespace QXFramework.Bundle.Encryption;

/// <summary>Turns cipher text back into plain bytes.</summary>
public interface IDecryptor
{
    /// <summary>The cipher's name, for example "AES256_CBC_PKCS7".</summary>
    string AlgorithmName { get; }

    /// <summary>Decrypts a whole array and returns the plain bytes.</summary>
    byte[] Decrypt(byte[] data);

    /// <summary>Returns a stream that reads <paramref name="input"/> and yields its plain bytes.</summary>
    Stream Decrypt(Stream input);
}
