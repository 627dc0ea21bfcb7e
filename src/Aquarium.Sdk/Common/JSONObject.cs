using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QxSdk.Common;

/// <summary>The module's JSON reader and writer, working on plain maps, lists and values.</summary>
/// <remarks>
/// Reading gives <see cref="Dictionary{TKey, TValue}"/> of string to value for objects,
/// <see cref="List{T}"/> for arrays, <see cref="string"/>, <see cref="long"/> for whole numbers that fit,
/// <see cref="double"/> for other numbers, <see cref="bool"/> and null. Writing is compact: no blanks,
/// and every character outside printable ASCII escaped, so the text survives any channel to the SDK.
/// </remarks>
public static class JSONObject
{
    /// <summary>Reads JSON text into nested maps, lists and values.</summary>
    /// <exception cref="FormatException">The text is not one JSON value.</exception>
    public static object? Deserialize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            return ToValue(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The text is not valid JSON ({e.Message}); the SDK sends one JSON value per text.", e);
        }
    }

    /// <summary>Writes a value as compact JSON text.</summary>
    /// <remarks>
    /// Maps (any <see cref="IDictionary"/>) become objects with their keys as text, other sequences
    /// arrays, strings and characters strings, bools and numbers themselves (invariant culture; a number
    /// that is not finite has no JSON form and becomes null), null "null", and anything else the string
    /// of its <see cref="object.ToString"/>.
    /// </remarks>
    public static string Serialize(object? value)
    {
        var text = new StringBuilder();
        Write(text, value);
        return text.ToString();
    }

    private static object? ToValue(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>();
                foreach (JsonProperty property in element.EnumerateObject())
                    map[property.Name] = ToValue(property.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (JsonElement item in element.EnumerateArray())
                    list.Add(ToValue(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                return element.TryGetInt64(out long whole) ? whole : (object)element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static void Write(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                WriteString(text, s);
                break;
            case char c:
                WriteString(text, c.ToString());
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case IDictionary map:
                WriteObject(text, map);
                break;
            case IEnumerable items:
                WriteArray(text, items);
                break;
            case float f:
                WriteNumber(text, f, float.IsFinite(f));
                break;
            case double d:
                WriteNumber(text, d, double.IsFinite(d));
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong or decimal:
                WriteNumber(text, (IFormattable)value, true);
                break;
            default:
                WriteString(text, value.ToString() ?? "");
                break;
        }
    }

    private static void WriteObject(StringBuilder text, IDictionary map)
    {
        text.Append('{');
        bool first = true;
        foreach (DictionaryEntry pair in map)
        {
            if (!first)
                text.Append(',');
            first = false;
            WriteString(text, pair.Key.ToString() ?? "");
            text.Append(':');
            Write(text, pair.Value);
        }
        text.Append('}');
    }

    private static void WriteArray(StringBuilder text, IEnumerable items)
    {
        text.Append('[');
        bool first = true;
        foreach (object? item in items)
        {
            if (!first)
                text.Append(',');
            first = false;
            Write(text, item);
        }
        text.Append(']');
    }

    private static void WriteNumber(StringBuilder text, IFormattable number, bool isFinite)
    {
        if (isFinite)
            text.Append(number.ToString(null, CultureInfo.InvariantCulture));
        else
            text.Append("null");
    }

    private static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c >= ' ' && c <= '~')
                        text.Append(c);
                    else
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        text.Append('"');
    }
}
