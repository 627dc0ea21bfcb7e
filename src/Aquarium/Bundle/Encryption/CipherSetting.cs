using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Aquarium.Engine;

namespace QXFramework.Bundle.Encryption;

/// <summary>The default AES key and vector, a setting shipped in the package directory rather than written into code.</summary>
/// <remarks>
/// The file <see cref="FILE_NAME"/> holds <c>{"key":"…32 characters…","iv":"…16 characters…"}</c>; the key
/// and vector bytes are the UTF-8 bytes of those texts. The content build encrypts scripts with the same
/// file, copying it from the content folder into the package it writes, so the two always agree.
/// </remarks>
public sealed class CipherSetting
{
    /// <summary>The setting's file name in the package directory and in the content folder.</summary>
    public const string FILE_NAME = "cipher.json";

    private static CipherSetting? _default;

    /// <summary>Creates a setting from the key and vector bytes.</summary>
    public CipherSetting(byte[] key, byte[] iv)
    {
        Key = key ?? throw new ArgumentNullException(nameof(key));
        IV = iv ?? throw new ArgumentNullException(nameof(iv));
    }

    /// <summary>The key bytes.</summary>
    public byte[] Key { get; }

    /// <summary>The initialisation vector bytes.</summary>
    public byte[] IV { get; }

    /// <summary>The application's setting, read from the package directory on first use.</summary>
    /// <exception cref="FileNotFoundException">The package directory has no setting file.</exception>
    public static CipherSetting Default
    {
        get => _default ??= Load(Path.Combine(Application.streamingAssetsPath, FILE_NAME));
        set => _default = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Reads a setting file.</summary>
    /// <exception cref="FileNotFoundException">There is no file at <paramref name="path"/>.</exception>
    /// <exception cref="FormatException">The file lacks the key or the vector.</exception>
    public static CipherSetting Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The cipher setting '{path}' is missing; the package directory must carry {FILE_NAME}.", path);
        return Parse(File.ReadAllText(path, Encoding.UTF8));
    }

    /// <summary>Reads a setting from its JSON text.</summary>
    /// <exception cref="FormatException">The text is not JSON or lacks the key or the vector.</exception>
    public static CipherSetting Parse(string json)
    {
        Record? record;
        try
        {
            record = JsonSerializer.Deserialize<Record>(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The cipher setting is not valid JSON: {e.Message}", e);
        }
        if (string.IsNullOrEmpty(record?.key) || string.IsNullOrEmpty(record.iv))
            throw new FormatException("The cipher setting needs both \"key\" and \"iv\" texts.");
        return new CipherSetting(Encoding.UTF8.GetBytes(record.key), Encoding.UTF8.GetBytes(record.iv));
    }

    private sealed class Record
    {
        [JsonPropertyName("key")] public string? key { get; set; }
        [JsonPropertyName("iv")] public string? iv { get; set; }
    }
}
