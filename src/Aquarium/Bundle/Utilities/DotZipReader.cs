using System.IO.Compression;
using Aquarium.Engine;

namespace QXFramework.Utilities;

/// <summary>Reads files inside the package archive (.apk, .obb) addressed as archive "!/assets/…".</summary>
/// <remarks>
/// Archives are opened on first use and kept open for the life of the process. The lock covers only the
/// map of opened archives: reading one archive from several threads at once is not supported, and the
/// system reads on the main thread.
/// </remarks>
public class DotZipReader : IZipReader
{
    private readonly object archivesLock = new();
    private readonly Dictionary<string, ZipArchive> archives = new();

    /// <summary>Always 1.</summary>
    public int Priority => 1;

    /// <summary>Whether the path names a package archive (".apk" or ".obb") and an entry under "!/assets/", neither at the very start.</summary>
    public bool IsValid(string path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        string lower = path.ToLowerInvariant();
        int package = Math.Max(lower.IndexOf(".apk", StringComparison.Ordinal), lower.IndexOf(".obb", StringComparison.Ordinal));
        return package > 0 && lower.LastIndexOf("!/assets/", StringComparison.Ordinal) > 0;
    }

    /// <summary>Whether the archive has the entry; an error is written to the engine's error log and gives false.</summary>
    public bool IsExist(string path)
    {
        try
        {
            (string archivePath, string entryName) = Split(path);
            return FindEntry(GetArchive(archivePath), entryName) != null;
        }
        catch (Exception e)
        {
            Debug.LogError(e);
            return false;
        }
    }

    /// <summary>Opens the entry for reading.</summary>
    /// <exception cref="ArgumentNullException">The path is null.</exception>
    /// <exception cref="FileNotFoundException">The archive or the entry is missing.</exception>
    public Stream OpenReader(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        (string archivePath, string entryName) = Split(path);
        ZipArchive archive;
        try
        {
            archive = GetArchive(archivePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new FileNotFoundException($"The archive of '{path}' cannot be opened: {e.Message}", path, e);
        }
        ZipArchiveEntry entry = FindEntry(archive, entryName)
            ?? throw new FileNotFoundException($"The archive has no entry for '{path}'.", path);
        return entry.Open();
    }

    /// <summary>Archive = the file named before the last "!"; entry = the text after "!/".</summary>
    internal static (string ArchivePath, string EntryName) Split(string path)
    {
        int bang = path.LastIndexOf('!');
        if (bang < 0)
            throw new FileNotFoundException($"'{path}' names no archive entry; write it as archive!/entry.", path);
        string archivePath = ArchiveFile.FromAddress(path[..bang]);
        string entryName = bang + 2 <= path.Length ? path[(bang + 2)..] : "";
        return (archivePath, entryName);
    }

    /// <summary>The entry whether or not the archive stores its name with a leading "/".</summary>
    internal static ZipArchiveEntry? FindEntry(ZipArchive archive, string entryName)
    {
        string bare = entryName.TrimStart('/');
        return archive.GetEntry(bare) ?? archive.GetEntry("/" + bare);
    }

    private ZipArchive GetArchive(string archivePath)
    {
        lock (archivesLock)
        {
            if (!archives.TryGetValue(archivePath, out ZipArchive? archive))
            {
                archive = ZipFile.OpenRead(archivePath);
                archives.Add(archivePath, archive);
            }
            return archive;
        }
    }
}
