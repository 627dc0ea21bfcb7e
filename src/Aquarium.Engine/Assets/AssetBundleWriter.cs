using System.IO.Compression;

namespace Aquarium.Engine;

/// <summary>Writes an asset bundle file: a zip archive with one entry per asset, named by its authored path.</summary>
/// <remarks>
/// The output is reproducible: entries are written in the order given, with one fixed time stamp, so the
/// same assets always give the same bytes (and the same content hash).
/// </remarks>
public static class AssetBundleWriter
{
    /// <summary>The time stamp every entry carries.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes the assets into <paramref name="output"/>, which stays open.</summary>
    /// <exception cref="ArgumentException">An asset path is empty or given twice.</exception>
    public static void Write(Stream output, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach ((string path, byte[] bytes) in assets)
        {
            if (string.IsNullOrEmpty(path))
                throw new ArgumentException("An asset of a bundle needs a path; give its authored path such as \"Assets/Res/a.bytes\".", nameof(assets));
            if (!written.Add(path))
                throw new ArgumentException($"The asset '{path}' is given twice; a bundle holds each path once.", nameof(assets));
            ZipArchiveEntry entry = archive.CreateEntry(path, CompressionLevel.Optimal);
            entry.LastWriteTime = EntryTime;
            using Stream stream = entry.Open();
            stream.Write(bytes);
        }
    }
}
