using System.Globalization;

namespace QxSdk.Common;

/// <summary>Reads typed fields out of a JSON object read by <see cref="JSONObject.Deserialize"/>.</summary>
/// <remarks>A missing key or a JSON null gives the type's default, as an unset field would have.</remarks>
internal static class JsonFields
{
    /// <summary>Reads the text as a JSON object; null for null or empty text.</summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static Dictionary<string, object?>? ReadObject(string? text, string recordName)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        return JSONObject.Deserialize(text) as Dictionary<string, object?>
            ?? throw new FormatException($"The {recordName} text from the SDK is not a JSON object: {text}");
    }

    public static string? GetString(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out object? value) && value != null ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;

    public static int GetInt(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out object? value) ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : 0;

    public static bool GetBool(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out object? value) && Convert.ToBoolean(value, CultureInfo.InvariantCulture);
}
