namespace Aquarium.Engine;

/// <summary>Keeps the body of a request in memory, as bytes and text.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>The body text of a finished request, or null.</summary>
    public static string? GetContent(WebRequest request) => request.downloadHandler?.text;
}
