using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace QXFramework.Bundle;

/// <summary>The content configuration record packed into the program as its built-in text resource "AppConfig".</summary>
/// <remarks>
/// The resource is the JSON object <c>{"host":…,"manifestFilename":…,"bundleRoot":…,"redirectHosts":[…],"stallTimeoutSeconds":…,"updateAttempts":…,"retryPauseSeconds":…}</c>; a key left out
/// stays null, and <see cref="BundleSetting"/> then falls back to its default for that setting.
/// </remarks>
public sealed class AppConfig
{
    /// <summary>The name of the built-in text resource that holds the record.</summary>
    public const string RESOURCE_NAME = "AppConfig";

    /// <summary>Base address of the content server, ending with "/"; null when not configured.</summary>
    [JsonPropertyName("host")]
    public string? host { get; set; }

    /// <summary>File name of the bundle manifest; null when not configured.</summary>
    [JsonPropertyName("manifestFilename")]
    public string? manifestFilename { get; set; }

    /// <summary>Name of the bundle directory in the package and in the writable store; null when not configured.</summary>
    [JsonPropertyName("bundleRoot")]
    public string? bundleRoot { get; set; }

    /// <summary>Hosts besides the content server's own that its redirects may lead to (a CDN, say); null or empty allows none.</summary>
    [JsonPropertyName("redirectHosts")]
    public string[]? redirectHosts { get; set; }

    /// <summary>Seconds a content transfer may go without receiving a byte before it fails; null when not configured.</summary>
    [JsonPropertyName("stallTimeoutSeconds")]
    public double? stallTimeoutSeconds { get; set; }

    /// <summary>How many times an update tries each bundle and the manifest; null when not configured.</summary>
    [JsonPropertyName("updateAttempts")]
    public int? updateAttempts { get; set; }

    /// <summary>Seconds before an update's first retry (each later pause doubles it); null when not configured.</summary>
    [JsonPropertyName("retryPauseSeconds")]
    public double? retryPauseSeconds { get; set; }

    /// <summary>Reads a record from its JSON text.</summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static AppConfig Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<AppConfig>(json)
                ?? throw new FormatException($"The {RESOURCE_NAME} text is 'null'; give it a JSON object.");
        }
        catch (JsonException e)
        {
            throw new FormatException($"The {RESOURCE_NAME} text is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads the record built into the program, or null when the program carries none.</summary>
    public static AppConfig? LoadBuiltIn()
    {
        using Stream? stream = typeof(AppConfig).Assembly.GetManifestResourceStream(RESOURCE_NAME);
        if (stream == null)
            return null;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
