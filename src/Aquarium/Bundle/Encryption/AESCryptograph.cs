using System.Security.Cryptography;
using QXFramework.Log;

namespace QXFramework.Bundle.Encryption;

/// <summary>AES in CBC mode with PKCS7 padding: encrypts content at build time and decrypts it in the game.</summary>
/// <remarks>
/// Each array call makes its own transform from the key and vector, so one instance serves calls one after
/// another; the cipher object itself is not meant to be shared across threads. The default key and vector
/// come from <see cref="CipherSetting.Default"/>.
/// </remarks>
public class AESCryptograph : IDecryptor, IEncryptor
{
    /// <summary>Length of the initialisation vector in bytes.</summary>
    public const int IV_SIZE = 16;

    /// <summary>The 60 characters generated keys and vectors are made of: letters and digits without "l" and "I".</summary>
    public const string CHARACTER_SET = "abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNOPQRSTUVWXYZ0123456789";

    private static readonly ILog log = LogManager.GetLogger(typeof(AESCryptograph));

    private const string DEFAULT_KEY_WARNING = "Note:Do not use the default Key and IV in the production environment.";

    private readonly string algorithmName;
    private readonly Aes cipher;
    private readonly byte[] key;
    private readonly byte[] iv;

    /// <summary>A 256-bit cipher with the application's default key and vector.</summary>
    public AESCryptograph() : this(256, CipherSetting.Default.Key, CipherSetting.Default.IV)
    {
    }

    /// <summary>A 256-bit cipher with the given key and vector.</summary>
    public AESCryptograph(byte[] key, byte[] iv) : this(256, key, iv)
    {
    }

    /// <summary>A cipher of the given key size (128, 192 or 256 bits).</summary>
    /// <exception cref="ArgumentException">The key size, the key length or the vector length is wrong.</exception>
    public AESCryptograph(int keySize, byte[] key, byte[] iv)
    {
        CheckKeySize(keySize);
        CheckIV(iv);
        CheckKey(keySize, key);
        this.key = key;
        this.iv = iv;
        WarnOnDefaults();
        cipher = CreateStandardCipher(keySize);
        algorithmName = NameOf(cipher);
    }

    /// <summary>A cipher on an engine the caller set up; null builds the standard 256-bit one.</summary>
    /// <exception cref="ArgumentException">The key does not fit the engine's key size, or the vector is not 16 bytes.</exception>
    public AESCryptograph(Aes? cipher, byte[] key, byte[] iv)
    {
        int keySize = cipher?.KeySize ?? 256;
        CheckIV(iv);
        CheckKey(keySize, key);
        this.key = key;
        this.iv = iv;
        WarnOnDefaults();
        this.cipher = cipher ?? CreateStandardCipher(keySize);
        algorithmName = NameOf(this.cipher);
    }

    /// <summary>The cipher's name, "AES{key bits}_{mode}_{padding}", for example AES256_CBC_PKCS7.</summary>
    public virtual string AlgorithmName => algorithmName;

    /// <summary>Decrypts a whole array, removing the padding.</summary>
    /// <exception cref="CryptographicException">The data is not a valid cipher text for this key (for example bad padding).</exception>
    public virtual byte[] Decrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using ICryptoTransform transform = cipher.CreateDecryptor(key, iv);
        return transform.TransformFinalBlock(data, 0, data.Length);
    }

    /// <summary>Returns a stream that reads <paramref name="input"/> and yields the decrypted bytes.</summary>
    public virtual Stream Decrypt(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return new CryptoStream(input, cipher.CreateDecryptor(key, iv), CryptoStreamMode.Read);
    }

    /// <summary>Encrypts a whole array, adding the padding.</summary>
    public virtual byte[] Encrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using ICryptoTransform transform = cipher.CreateEncryptor(key, iv);
        return transform.TransformFinalBlock(data, 0, data.Length);
    }

    /// <summary>Returns a stream that encrypts what is written to it into <paramref name="input"/>; dispose it to write the last block.</summary>
    public virtual Stream Encrypt(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return new CryptoStream(input, cipher.CreateEncryptor(key, iv), CryptoStreamMode.Write);
    }

    /// <summary>Generates a random 16-character vector text from <see cref="CHARACTER_SET"/>.</summary>
    public static string GenerateIV() => Generate(IV_SIZE);

    /// <summary>Generates a random key text of 16, 24 or 32 characters from <see cref="CHARACTER_SET"/>.</summary>
    /// <exception cref="ArgumentNullException">The size is not 16, 24 or 32.</exception>
    public static string GenerateKey(int size)
    {
        if (size != 16 && size != 24 && size != 32)
            throw new ArgumentNullException(nameof(size), "The 'size' must be 16 24 or 32.");
        return Generate(size);
    }

    /// <summary>Refuses a key size other than 128, 192 or 256 bits.</summary>
    protected virtual void CheckKeySize(int keySize)
    {
        if (keySize != 128 && keySize != 192 && keySize != 256)
            throw new ArgumentException("The key size must be 128, 192, or 256.", nameof(keySize));
    }

    /// <summary>Refuses a key that is not key size ÷ 8 bytes long.</summary>
    protected virtual void CheckKey(int keySize, byte[] bytes)
    {
        if (bytes == null || bytes.Length != keySize / 8)
            throw new ArgumentException(string.Format("The 'Key' must be {0} byte!", keySize / 8), "key");
    }

    /// <summary>Refuses a vector that is not 16 bytes long.</summary>
    protected virtual void CheckIV(byte[] bytes)
    {
        if (bytes == null || bytes.Length != IV_SIZE)
            throw new ArgumentException("The 'IV' must be 16 byte!", "iv");
    }

    private void WarnOnDefaults()
    {
        CipherSetting? defaults = TryGetDefaults();
        if (defaults != null && (key.AsSpan().SequenceEqual(defaults.Key) || iv.AsSpan().SequenceEqual(defaults.IV)))
            log.Warn(DEFAULT_KEY_WARNING);
    }

    // A tool that brings its own key may run where no package directory exists; then nothing is "default".
    private static CipherSetting? TryGetDefaults()
    {
        try
        {
            return CipherSetting.Default;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    private static Aes CreateStandardCipher(int keySize)
    {
        Aes aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.KeySize = keySize;
        aes.BlockSize = 128;
        aes.FeedbackSize = 128;
        return aes;
    }

    private static string NameOf(Aes aes) => string.Format("AES{0}_{1}_{2}", aes.KeySize, aes.Mode, aes.Padding);

    private static string Generate(int length)
    {
        return RandomNumberGenerator.GetString(CHARACTER_SET, length);
    }
}
