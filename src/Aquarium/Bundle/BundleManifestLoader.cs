using System.IO.Compression;
using System.Text;
using QXFramework.Log;
using QXFramework.Utilities;

namespace QXFramework.Bundle;

/// <summary>Reads a manifest from a file, from an entry of an archive, or from any address.</summary>
public partial class BundleManifestLoader
{
    private static readonly ILog log = LogManager.GetLogger(typeof(BundleManifestLoader));

    /// <summary>Reads the manifest at <paramref name="path"/>, blocking; an archive path reads the entry after its last "!".</summary>
    /// <returns>The manifest, or null when the archive lacks the entry (logged as an error).</returns>
    /// <exception cref="System.Text.Json.JsonException">The manifest is not valid JSON.</exception>
    public virtual BundleManifest? Load(string path)
    {
        if (!FileUtil.IsZipArchive(path))
            return BundleManifest.ParseJson(File.ReadAllText(path, Encoding.UTF8));

        using ZipArchive archive = ZipFile.OpenRead(BundleUtils.GetCompressedFilePath(path));
        ZipArchiveEntry? entry = DotZipReader.FindEntry(archive, BundleUtils.GetCompressedEntryName(path));
        if (entry == null)
        {
            log.ErrorFormat("Not found the BundleManifest '{0}'.", path);
            return null;
        }
        using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
        return BundleManifest.ParseJson(reader.ReadToEnd());
    }
}
