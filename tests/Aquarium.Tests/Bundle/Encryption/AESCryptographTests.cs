using System.Security.Cryptography;
using System.Text;
using Aquarium.Tests.Support;
using QXFramework.Bundle.Encryption;

namespace Aquarium.Tests.Bundle.Encryption;

public sealed class AESCryptographTests
{
    // The fixtures were made with: openssl enc -aes-256-cbc -K <hex of Key> -iv <hex of Iv> (and -aes-128-cbc with Key16).
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("QMb8BZKL3GZ6CRnGm1GGZ8FVJ3OSuX0E");
    private static readonly byte[] Key16 = Encoding.UTF8.GetBytes("abcdefghijkmnopq");
    private static readonly byte[] Iv = Encoding.UTF8.GetBytes("4qGbPUt33GLFGarr");

    [Theory]
    [InlineData(256, "script.lua.aes256")]
    [InlineData(128, "script.lua.aes128")]
    public void Decrypt_OpensslCipherText_GivesPlainFile(int keySize, string fixture)
    {
        var aes = new AESCryptograph(keySize, keySize == 256 ? Key : Key16, Iv);
        byte[] plain = File.ReadAllBytes(Fixtures.Path("script.lua"));
        byte[] cipherText = File.ReadAllBytes(Fixtures.Path(fixture));

        Assert.Equal(plain, aes.Decrypt(cipherText));
        Assert.Equal(cipherText, aes.Encrypt(plain));
    }

    [Fact]
    public void DecryptStream_OpensslCipherText_GivesPlainFile()
    {
        var aes = new AESCryptograph(Key, Iv);
        using var input = File.OpenRead(Fixtures.Path("script.lua.aes256"));
        using Stream plain = aes.Decrypt(input);
        using var copy = new MemoryStream();
        plain.CopyTo(copy);

        Assert.Equal(File.ReadAllBytes(Fixtures.Path("script.lua")), copy.ToArray());
    }

    [Fact]
    public void EncryptStream_WrittenBytes_MatchArrayForm()
    {
        var aes = new AESCryptograph(Key, Iv);
        byte[] plain = Encoding.UTF8.GetBytes("streamed through the cipher");
        var sink = new MemoryStream();
        using (Stream encrypting = aes.Encrypt(sink))
            encrypting.Write(plain);

        Assert.Equal(aes.Encrypt(plain), sink.ToArray());
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(1000, 1008)]
    public void Encrypt_AnyLength_PadsToWholeBlocksAndRoundTrips(int length, int expectedLength)
    {
        var aes = new AESCryptograph(Key, Iv);
        byte[] plain = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();

        byte[] cipherText = aes.Encrypt(plain);

        Assert.Equal(expectedLength, cipherText.Length);
        Assert.Equal(plain, aes.Decrypt(cipherText));
    }

    [Fact]
    public void Decrypt_CorruptedText_RaisesCipherError()
    {
        var aes = new AESCryptograph(Key, Iv);
        byte[] cipherText = aes.Encrypt(Encoding.UTF8.GetBytes("x"));
        cipherText[^1] ^= 0x5A;

        Assert.ThrowsAny<CryptographicException>(() => aes.Decrypt(cipherText));
    }

    [Theory]
    [InlineData(128, 16, "AES128_CBC_PKCS7")]
    [InlineData(192, 24, "AES192_CBC_PKCS7")]
    [InlineData(256, 32, "AES256_CBC_PKCS7")]
    public void AlgorithmName_KeySize_NamesSizeModeAndPadding(int keySize, int keyBytes, string expected)
    {
        Assert.Equal(expected, new AESCryptograph(keySize, new byte[keyBytes], Iv).AlgorithmName);
    }

    [Theory]
    [InlineData(256, 24, 16, "The 'Key' must be 32 byte!")]
    [InlineData(128, 32, 16, "The 'Key' must be 16 byte!")]
    [InlineData(256, 32, 15, "The 'IV' must be 16 byte!")]
    [InlineData(512, 64, 16, "The key size must be 128, 192, or 256.")]
    public void Constructor_WrongSizes_RaiseTheSizeMessage(int keySize, int keyBytes, int ivBytes, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new AESCryptograph(keySize, new byte[keyBytes], new byte[ivBytes]));
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void Constructor_CallersCipher_TakesItsKeySize()
    {
        using Aes engine = Aes.Create();
        engine.KeySize = 128;

        Assert.Equal("AES128_CBC_PKCS7", new AESCryptograph(engine, Key16, Iv).AlgorithmName);
        Assert.Throws<ArgumentException>(() => new AESCryptograph(engine, Key, Iv));
    }

    [Fact]
    public void DefaultConstructor_ConfiguredSetting_UsesItsKeyAndWarns()
    {
        CipherSetting.Default = new CipherSetting(Key, Iv);
        using var log = new ConsoleLogCapture();

        var aes = new AESCryptograph();

        Assert.Equal(File.ReadAllBytes(Fixtures.Path("script.lua")), aes.Decrypt(File.ReadAllBytes(Fixtures.Path("script.lua.aes256"))));
        Assert.Contains(log.Messages, m => m.EndsWith("Note:Do not use the default Key and IV in the production environment."));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void GenerateKey_ValidSize_GivesThatManyCharactersOfTheSet(int size)
    {
        string key = AESCryptograph.GenerateKey(size);

        Assert.Equal(size, key.Length);
        Assert.All(key, c => Assert.Contains(c, AESCryptograph.CHARACTER_SET));
        Assert.Equal(60, AESCryptograph.CHARACTER_SET.Distinct().Count());
        Assert.Equal(16, AESCryptograph.GenerateIV().Length);
    }

    [Fact]
    public void GenerateKey_BadSize_RaisesSizeError()
    {
        var error = Assert.Throws<ArgumentNullException>(() => AESCryptograph.GenerateKey(20));
        Assert.StartsWith("The 'size' must be 16 24 or 32.", error.Message);
    }

    [Fact]
    public void Parse_SettingText_GivesUtf8Bytes()
    {
        CipherSetting setting = CipherSetting.Parse("{\"key\":\"QMb8BZKL3GZ6CRnGm1GGZ8FVJ3OSuX0E\",\"iv\":\"4qGbPUt33GLFGarr\"}");

        Assert.Equal(Key, setting.Key);
        Assert.Equal(Iv, setting.IV);
        Assert.Throws<FormatException>(() => CipherSetting.Parse("{\"key\":\"abc\"}"));
    }
}
