using System.Text.Encodings.Web;
using System.Text.Json;

namespace QXFramework.Bundle;

/// <summary>How manifests are written: compact, with only the characters JSON itself requires escaped.</summary>
internal static class ManifestJson
{
    /// <summary>Compact output; non-ASCII text such as Chinese asset names stays readable.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
