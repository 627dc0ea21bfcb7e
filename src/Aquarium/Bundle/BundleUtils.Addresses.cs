using QXFramework.Utilities;

namespace QXFramework.Bundle;

public static partial class BundleUtils
{
    /// <summary>Whether the address is on a content server (scheme "http" or "https").</summary>
    public static bool IsRemoteUri(Uri uri) => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The absolute address text, with "jar:file:" written as "jar:file://"; "" for null.</summary>
    public static string GetAbsoluteUri(Uri? uri)
    {
        if (uri == null)
            return "";
        string text = uri.AbsoluteUri;
        if (uri.Scheme == "jar" && !text.StartsWith("jar:file://", StringComparison.Ordinal))
            text = "jar:file://" + text["jar:file:".Length..];
        return text;
    }

    /// <summary>The address's path with percent-escapes decoded; archive addresses keep their "jar:file://" form.</summary>
    public static string GetAbsolutePath(Uri uri)
    {
        if (!uri.IsAbsoluteUri)
            return Uri.UnescapeDataString(uri.OriginalString);
        if (uri.Scheme == "jar")
            return Uri.UnescapeDataString(uri.AbsolutePath).Replace("file://", "jar:file://");
        return uri.IsFile ? uri.LocalPath : Uri.UnescapeDataString(uri.AbsolutePath);
    }

    /// <summary>The archive of an archive address: the text before the last "!", without a leading "jar:file:///".</summary>
    public static string GetCompressedFileName(string url)
    {
        string stripped = ArchiveFile.StripJarPrefix(url);
        int bang = stripped.LastIndexOf('!');
        return bang < 0 ? stripped : stripped[..bang];
    }

    /// <summary>The entry of an archive address: the text after the last "!", keeping its leading "/".</summary>
    public static string GetCompressedEntryName(string url)
    {
        int bang = url.LastIndexOf('!');
        return bang < 0 ? "" : url[(bang + 1)..];
    }

    /// <summary>The file path that opens the archive of an archive address from any working directory.</summary>
    internal static string GetCompressedFilePath(string url)
    {
        int bang = url.LastIndexOf('!');
        return ArchiveFile.FromAddress(bang < 0 ? url : url[..bang]);
    }
}
