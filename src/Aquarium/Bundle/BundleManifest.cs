using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using QXFramework.Log;
using QXFramework.Utilities;

namespace QXFramework.Bundle;

/// <summary>Every bundle the game knows, with the variant chosen for each name and the dependency order.</summary>
/// <remarks>
/// Serialized as <c>{"bundleInfos":[…],"defaultVariant":…,"version":…}</c>, compact. Several records may
/// share a name when they are variants of one bundle; <see cref="ActiveVariants"/> says which one a name
/// stands for (a later place in that list wins). Built and read on the main thread; only setting
/// <see cref="ActiveVariants"/> changes it after construction, and that must not overlap reads.
/// </remarks>
public class BundleManifest
{
    private static readonly ILog log = LogManager.GetLogger(typeof(BundleManifest));

    private const string DEFAULT_VARIANT = "hd";
    private const string DEFAULT_VERSION = "1.0.0";

    private readonly BundleInfo[] bundleInfos;
    private readonly string defaultVariant;
    private readonly string version;
    private string[] activeVariants = { "" };
    private readonly Dictionary<string, BundleInfo> bundleInfoMap = new();

    /// <summary>A manifest with no bundles, version "1.0.0" and default variant "hd".</summary>
    public BundleManifest() : this(null, DEFAULT_VERSION, DEFAULT_VARIANT)
    {
    }

    /// <summary>A manifest over <paramref name="bundleInfos"/>, preferring the default variant.</summary>
    public BundleManifest(List<BundleInfo>? bundleInfos, string version, string? defaultVariant)
        : this(bundleInfos, version, defaultVariant, null)
    {
    }

    /// <summary>A manifest over <paramref name="bundleInfos"/> with a variant preference list (null: the default variant alone).</summary>
    public BundleManifest(List<BundleInfo>? bundleInfos, string version, string? defaultVariant, string[]? variants)
    {
        this.bundleInfos = bundleInfos?.ToArray() ?? Array.Empty<BundleInfo>();
        this.version = version ?? DEFAULT_VERSION;
        this.defaultVariant = defaultVariant ?? DEFAULT_VARIANT;
        ActiveVariants = variants ?? new[] { this.defaultVariant };
    }

    /// <summary>The variant preferred when several variants of one bundle exist.</summary>
    public string DefaultVariant => defaultVariant;

    /// <summary>The manifest's version text.</summary>
    public string Version => version;

    /// <summary>The variant preference list: always "" first, then the given variants once each; setting it rechooses every name's record.</summary>
    public virtual string[] ActiveVariants
    {
        get => activeVariants;
        set
        {
            var list = new List<string> { "" };
            if (value != null)
            {
                foreach (string variant in value)
                {
                    if (!string.IsNullOrEmpty(variant) && !list.Contains(variant))
                        list.Add(variant);
                }
            }
            activeVariants = list.ToArray();
            Initialize();
        }
    }

    /// <summary>Rebuilds the map from bundle name to its chosen record.</summary>
    protected virtual void Initialize()
    {
        bundleInfoMap.Clear();
        foreach (BundleInfo info in bundleInfos)
        {
            bundleInfoMap[info.Name] = bundleInfoMap.TryGetValue(info.Name, out BundleInfo? existing)
                ? Compare(existing, info)
                : info;
        }
    }

    /// <summary>Every record in file order, all variants included.</summary>
    public virtual BundleInfo[] GetAllBundleInfos() => bundleInfos;

    /// <summary>The chosen record of a bundle name (anything from its first "." on is ignored), or null.</summary>
    public virtual BundleInfo? GetBundleInfo(string bundleName)
    {
        if (bundleName == null)
            return null;
        return bundleInfoMap.TryGetValue(PathUtil.GetFilePathWithoutExtension(bundleName), out BundleInfo? info) ? info : null;
    }

    /// <summary>The chosen records of the given names, each once, in order of first appearance; unknown names are skipped.</summary>
    public virtual BundleInfo[] GetBundleInfos(params string[]? bundleNames)
    {
        if (bundleNames == null || bundleNames.Length == 0)
            return Array.Empty<BundleInfo>();
        var found = new List<BundleInfo>(bundleNames.Length);
        foreach (string bundleName in bundleNames)
        {
            BundleInfo? info = GetBundleInfo(bundleName);
            if (info != null && !found.Contains(info))
                found.Add(info);
        }
        return found.ToArray();
    }

    /// <summary>The records a bundle depends on, each once, every record before its own dependencies; empty for an unknown name.</summary>
    public virtual BundleInfo[] GetDependencies(string bundleName, bool recursive)
    {
        BundleInfo? info = GetBundleInfo(bundleName);
        if (info == null)
            return Array.Empty<BundleInfo>();
        var list = new List<BundleInfo>();
        GetDependencies(info, info, recursive, list);
        return list.ToArray();
    }

    /// <summary>Appends the dependencies of <paramref name="info"/> to <paramref name="list"/>, depth first, never adding <paramref name="root"/>.</summary>
    protected virtual void GetDependencies(BundleInfo root, BundleInfo info, bool recursive, List<BundleInfo> list)
    {
        if (info.Dependencies.Length == 0)
            return;
        foreach (BundleInfo dependency in GetBundleInfos(info.Dependencies))
        {
            if (dependency == root)
            {
                log.WarnFormat("It has an loop reference between '{0}' and '{1}',it is recommended to redistribute their assts.", root.Name, info.Name);
                continue;
            }
            if (list.Contains(dependency))
                continue;
            list.Add(dependency);
            if (recursive)
                GetDependencies(root, dependency, recursive, list);
        }
    }

    /// <summary>Of two records with one name, the one whose variant stands later in <see cref="ActiveVariants"/>; on a tie the second.</summary>
    protected virtual BundleInfo Compare(BundleInfo info1, BundleInfo info2)
    {
        if (activeVariants.Length == 0)
            return info2;
        int position1 = Array.IndexOf(activeVariants, info1.Variant);
        int position2 = Array.IndexOf(activeVariants, info2.Variant);
        return position1 <= position2 ? info2 : info1;
    }

    /// <summary>The manifest as compact JSON with the keys bundleInfos, defaultVariant, version.</summary>
    public virtual string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, ManifestJson.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("bundleInfos");
            foreach (BundleInfo info in bundleInfos)
                info.Write(writer);
            writer.WriteEndArray();
            writer.WriteString("defaultVariant", defaultVariant);
            writer.WriteString("version", version);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a manifest; its variant preference becomes ["", defaultVariant].</summary>
    /// <exception cref="JsonException">The text is not valid JSON.</exception>
    /// <exception cref="ArgumentException">A record is invalid (an empty name, a name leaving the bundle directory, a self-dependency).</exception>
    public static BundleManifest ParseJson(string json)
    {
        Record record = JsonSerializer.Deserialize<Record>(json) ?? throw new JsonException("A manifest cannot be 'null'.");
        var infos = new List<BundleInfo>(record.bundleInfos?.Length ?? 0);
        foreach (BundleInfo.Record info in record.bundleInfos ?? Array.Empty<BundleInfo.Record>())
            infos.Add(BundleInfo.FromRecord(info));
        return new BundleManifest(infos, record.version ?? DEFAULT_VERSION, record.defaultVariant);
    }

    private sealed class Record
    {
        [JsonPropertyName("bundleInfos")] public BundleInfo.Record[]? bundleInfos { get; set; }
        [JsonPropertyName("defaultVariant")] public string? defaultVariant { get; set; }
        [JsonPropertyName("version")] public string? version { get; set; }
    }
}
