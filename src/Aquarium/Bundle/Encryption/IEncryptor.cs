namespace QXFramework.Bundle.Encryption;

/// <summary>Turns plain bytes into cipher text.</summary>
public interface IEncryptor
{
    /// <summary>The cipher's name, for example "AES256_CBC_PKCS7".</summary>
    string AlgorithmName { get; }

    /// <summary>Encrypts a whole array and returns the cipher text.</summary>
    byte[] Encrypt(byte[] data);

    /// <summary>Returns a stream that encrypts what is written to it into <paramref name="input"/>; dispose it to write the last block.</summary>
    Stream Encrypt(Stream input);
}
