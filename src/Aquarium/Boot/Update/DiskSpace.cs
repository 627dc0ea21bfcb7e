namespace QXFramework.Bundle.Downloader;

/// <summary>The free space of the disk that holds a directory.</summary>
internal static class DiskSpace
{
    /// <summary>The bytes free to this process on the disk of <paramref name="directory"/> (or of its nearest existing parent).</summary>
    public static long FreeBytes(string directory)
    {
        string? existing = Path.GetFullPath(directory);
        while (existing != null && !Directory.Exists(existing))
            existing = Path.GetDirectoryName(existing);
        return new DriveInfo(existing ?? Path.GetPathRoot(Path.GetFullPath(directory))!).AvailableFreeSpace;
    }
}
