using System.Text.Json;
using System.Text.Json.Serialization;

namespace QXFramework.Bundle.Build;

/// <summary>The bundle layout file of a content folder: which bundles to build and what goes into each.</summary>
/// <remarks>
/// The file <see cref="FILE_NAME"/> sits beside the content folder's Assets/ folder:
/// <code>
/// { "version": "1.0.0", "defaultVariant": "hd",
///   "bundles": [
///     { "name": "res/luapack",                 // bundle name: folder/stem, no "."
///       "variant": "",                         // optional; "" or absent for no variant
///       "assets": ["Assets/Res/lua/**/*.bytes"],   // authored paths or globs (*, ?, **)
///       "dependencies": ["res/common"],        // other bundle names of this layout
///       "published": true,                     // enter the assets into the path map
///       "encrypt": ["Assets/Res/lua/**/*.bytes"] } ],   // scripts stored as "FD" + AES
///   "packageFiles": ["Assets/Scenes/*.scene.json", "Shaders/**"] }  // copied into the package as they are
/// </code>
/// Globs are matched against the content folder's files by their authored paths ("/" separated).
/// The package files are what the program reads from its package directory by their authored paths,
/// outside any bundle: the first scene, which opens the bundles, and the shaders. They ship with the
/// program and are not part of a content update.
/// </remarks>
public sealed class BundleLayout
{
    /// <summary>The layout file's name in the content folder.</summary>
    public const string FILE_NAME = "bundles.json";

    /// <summary>The manifest's version text.</summary>
    [JsonPropertyName("version")]
    public string version { get; set; } = "1.0.0";

    /// <summary>The manifest's default variant.</summary>
    [JsonPropertyName("defaultVariant")]
    public string defaultVariant { get; set; } = "hd";

    /// <summary>The bundles, in build order.</summary>
    [JsonPropertyName("bundles")]
    public List<Entry> bundles { get; set; } = new();

    /// <summary>Authored paths or globs of the files copied into the package directory as they are.</summary>
    [JsonPropertyName("packageFiles")]
    public List<string> packageFiles { get; set; } = new();

    /// <summary>Reads a layout file.</summary>
    /// <exception cref="FormatException">The file is not valid layout JSON.</exception>
    public static BundleLayout Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<BundleLayout>(File.ReadAllText(path), Options)
                ?? throw new FormatException($"The bundle layout '{path}' is 'null'; give it an object with \"bundles\".");
        }
        catch (JsonException e)
        {
            throw new FormatException($"The bundle layout '{path}' is not valid: {e.Message}", e);
        }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>One bundle of the layout.</summary>
    public sealed class Entry
    {
        /// <summary>The bundle name.</summary>
        [JsonPropertyName("name")] public string name { get; set; } = "";

        /// <summary>The variant, or "".</summary>
        [JsonPropertyName("variant")] public string variant { get; set; } = "";

        /// <summary>Authored asset paths or globs.</summary>
        [JsonPropertyName("assets")] public List<string> assets { get; set; } = new();

        /// <summary>Names of the bundles this one needs.</summary>
        [JsonPropertyName("dependencies")] public List<string> dependencies { get; set; } = new();

        /// <summary>Whether the assets are found by path.</summary>
        [JsonPropertyName("published")] public bool published { get; set; }

        /// <summary>Globs of the scripts stored encrypted.</summary>
        [JsonPropertyName("encrypt")] public List<string> encrypt { get; set; } = new();
    }
}
