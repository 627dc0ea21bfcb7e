using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Aquarium.Engine;
using QXFramework.Utilities;

namespace QXFramework.Bundle;

/// <summary>One bundle of the manifest: its name and variant, hash, checksum, file, dependencies and assets.</summary>
/// <remarks>
/// Written as a JSON object with the keys name, variant, hash, crc, fileSize, fileName, dependencies, assets,
/// encodeType, published, in that order. The name and the file name must stay inside the bundle directory
/// (no "..", no rooted path): a manifest may come from a content server, so both are checked on construction
/// and parsing.
/// </remarks>
public class BundleInfo
{
    private readonly string name;
    private readonly string variant;
    private readonly string hash;
    private readonly uint crc;
    private long fileSize;
    private string fileName;
    private readonly string[] dependencies;
    private readonly string[] assets;
    private string encodeType = "";
    private bool published;

    /// <summary>A record with no dependencies or assets, not published.</summary>
    public BundleInfo(string name, string variant, Hash128 hash, uint crc, long fileSize, string fileName)
        : this(name, variant, hash, crc, fileSize, fileName, false, null, null)
    {
    }

    /// <summary>A full record.</summary>
    /// <exception cref="ArgumentNullException">The name or the file name is empty.</exception>
    /// <exception cref="ArgumentException">A name leaves the bundle directory.</exception>
    /// <exception cref="Exception">The bundle lists itself as a dependency.</exception>
    public BundleInfo(string name, string variant, Hash128 hash, uint crc, long fileSize, string fileName, bool published, string[]? dependencies, string[]? assets)
        : this(name, variant, hash.ToString(), crc, fileSize, fileName, published, dependencies, assets)
    {
    }

    private BundleInfo(string name, string? variant, string? hashText, uint crc, long fileSize, string fileName, bool published, string[]? dependencies, string[]? assets)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentNullException(nameof(name));
        if (string.IsNullOrEmpty(fileName))
            throw new ArgumentNullException(nameof(fileName));
        RelativePath.EnsureInside(name, nameof(name));
        RelativePath.EnsureInside(fileName, nameof(fileName));

        this.name = name;
        this.variant = string.IsNullOrEmpty(variant) ? "" : variant;
        hash = hashText ?? "";
        this.crc = crc;
        this.fileSize = fileSize;
        this.fileName = fileName;
        this.published = published;
        this.dependencies = CleanDependencies(dependencies);
        this.assets = assets ?? Array.Empty<string>();
    }

    /// <summary>The bundle name without variant.</summary>
    public string Name => name;

    /// <summary>The variant, or "".</summary>
    public string Variant => variant;

    /// <summary>The 128-bit content hash parsed from its text form.</summary>
    public Hash128 Hash => Hash128.Parse(hash);

    /// <summary>The bundle file's CRC-32 as the build computed it.</summary>
    public uint CRC => crc;

    /// <summary>The bundle's file name relative to a bundle root.</summary>
    /// <exception cref="ArgumentException">The new file name is empty or leaves the bundle directory.</exception>
    public string FileName
    {
        get => fileName;
        set
        {
            if (string.IsNullOrEmpty(value))
                throw new ArgumentNullException(nameof(FileName));
            RelativePath.EnsureInside(value, "fileName");
            fileName = value;
        }
    }

    /// <summary>Size of the bundle file in bytes.</summary>
    public long FileSize
    {
        get => fileSize;
        set => fileSize = value;
    }

    /// <summary>The cipher used on the bundle file, or "" for a plain file.</summary>
    public string EncodeType
    {
        get => encodeType;
        set => encodeType = value ?? "";
    }

    /// <summary>Whether the bundle's assets are entered into the resource layer's path map.</summary>
    public bool Published
    {
        get => published;
        set => published = value;
    }

    /// <summary>Names of the bundles this one needs loaded first, without variants.</summary>
    public string[] Dependencies => dependencies;

    /// <summary>The authored paths of the assets inside the bundle.</summary>
    public string[] Assets => assets;

    /// <summary>The name, with ".variant" appended when there is a variant.</summary>
    public string FullName => variant.Length == 0 ? name : string.Format("{0}.{1}", name, variant);

    /// <summary>Whether the bundle file is encrypted.</summary>
    public bool IsEncrypted => encodeType.Length > 0;

    /// <summary>The record as a compact JSON object.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, ManifestJson.WriterOptions))
            Write(writer);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The record as a compact JSON object.</summary>
    public override string ToString() => ToJson();

    /// <summary>Reads a record from one bundle object.</summary>
    /// <exception cref="JsonException">The text is not valid JSON.</exception>
    public static BundleInfo ParseJson(string json)
    {
        Record record = JsonSerializer.Deserialize<Record>(json) ?? throw new JsonException("A bundle record cannot be 'null'.");
        return FromRecord(record);
    }

    internal void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("name", name);
        writer.WriteString("variant", variant);
        writer.WriteString("hash", hash);
        writer.WriteNumber("crc", crc);
        writer.WriteNumber("fileSize", fileSize);
        writer.WriteString("fileName", fileName);
        WriteStrings(writer, "dependencies", dependencies);
        WriteStrings(writer, "assets", assets);
        writer.WriteString("encodeType", encodeType);
        writer.WriteBoolean("published", published);
        writer.WriteEndObject();
    }

    internal static BundleInfo FromRecord(Record record)
    {
        var info = new BundleInfo(record.name!, record.variant, record.hash, record.crc, record.fileSize, record.fileName!,
            record.published, record.dependencies, record.assets);
        info.encodeType = record.encodeType ?? "";
        return info;
    }

    private static void WriteStrings(Utf8JsonWriter writer, string key, string[] values)
    {
        writer.WriteStartArray(key);
        foreach (string value in values)
            writer.WriteStringValue(value);
        writer.WriteEndArray();
    }

    private string[] CleanDependencies(string[]? given)
    {
        if (given == null || given.Length == 0)
            return Array.Empty<string>();
        var kept = new List<string>(given.Length);
        foreach (string dependency in given)
        {
            string dependencyName = PathUtil.GetFilePathWithoutExtension(dependency ?? "");
            if (dependencyName.Length == 0 || kept.Contains(dependencyName))
                continue;
            if (dependencyName == name)
                throw new Exception(string.Format(
                    "Cannot have dependencies between variants of the same name.Please check '{0}' and '{1}'.", FullName, dependency));
            kept.Add(dependencyName);
        }
        return kept.ToArray();
    }

    /// <summary>The serialized shape of a bundle object, as the JSON reader fills it.</summary>
    internal sealed class Record
    {
        [JsonPropertyName("name")] public string? name { get; set; }
        [JsonPropertyName("variant")] public string? variant { get; set; }
        [JsonPropertyName("hash")] public string? hash { get; set; }
        [JsonPropertyName("crc")] public uint crc { get; set; }
        [JsonPropertyName("fileSize")] public long fileSize { get; set; }
        [JsonPropertyName("fileName")] public string? fileName { get; set; }
        [JsonPropertyName("dependencies")] public string[]? dependencies { get; set; }
        [JsonPropertyName("assets")] public string[]? assets { get; set; }
        [JsonPropertyName("encodeType")] public string? encodeType { get; set; }
        [JsonPropertyName("published")] public bool published { get; set; }
    }
}
