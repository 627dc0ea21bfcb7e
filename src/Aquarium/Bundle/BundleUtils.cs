using System.IO.Compression;
using Aquarium.Engine;
using QXFramework.Utilities;

namespace QXFramework.Bundle;

/// <summary>Where bundles live (the writable store, the package, the bundle cache) and how their addresses read.</summary>
/// <remarks>
/// A bundle is found in the versioned cache, in the package directory under the bundle root, or in the
/// writable store under the bundle root. On the phone the package is a zip archive, addressed as
/// "jar:file://…!/assets"; on the desktop it is a folder. Both work here: when the package directory
/// setting names a file (an .apk), the package is that archive and its bundles are entries under
/// "assets/"; a folder is read from the file system. <see cref="Root"/> follows
/// <see cref="BundleSetting.BundleRoot"/>. Static state is set on the main thread; nothing here locks.
/// </remarks>
public static partial class BundleUtils
{
    private static string? root;
    private static string storableDirectory = "";
    private static string streamingDirectory = "";
    private static ZipArchive? zip;
    private static string? zipPath;

    /// <summary>The bundle root folder name; setting it recomputes both directories.</summary>
    public static string Root
    {
        get => root ??= BundleSetting.BundleRoot;
        set
        {
            root = value;
            storableDirectory = Application.persistentDataPath + "/" + value + "/";
            streamingDirectory = GetPackageAddress() + "/" + value + "/";
        }
    }

    /// <summary>The bundle directory of the writable store, ending in "/".</summary>
    public static string GetStorableDirectory()
    {
        Refresh();
        return storableDirectory;
    }

    /// <summary>The bundle directory of the package, ending in "/".</summary>
    public static string GetStreamingDirectory()
    {
        Refresh();
        return streamingDirectory;
    }

    /// <summary>Whether the versioned cache holds the bundle under its file name and hash.</summary>
    public static bool ExistsInCache(BundleInfo bundleInfo) => Caching.IsVersionCached(bundleInfo.FileName, bundleInfo.Hash);

    /// <summary>Whether the writable store holds the bundle's file.</summary>
    public static bool ExistsInStorableDirectory(BundleInfo bundleInfo) => ExistsInStorableDirectory(bundleInfo.FileName);

    /// <summary>Whether the writable store holds a file at the path relative to its bundle directory.</summary>
    public static bool ExistsInStorableDirectory(string relativePath) => File.Exists(GetStorableDirectory() + relativePath);

    /// <summary>Whether the package holds the bundle's file.</summary>
    public static bool ExistsInStreamingDirectory(BundleInfo bundleInfo) => ExistsInStreamingDirectory(bundleInfo.FileName);

    /// <summary>Whether the package holds a file at the path relative to its bundle directory (an archive entry on the phone).</summary>
    public static bool ExistsInStreamingDirectory(string relativePath)
    {
        string path = GetStreamingDirectory() + relativePath;
        if (path.LastIndexOf('!') < 0)
            return File.Exists(path);
        ZipArchive? archive = GetAndroidAPK();
        return archive != null && DotZipReader.FindEntry(archive, GetCompressedEntryName(path)) != null;
    }

    /// <summary>Whether the bundle is in the cache, the package or the writable store.</summary>
    public static bool Exists(BundleInfo bundleInfo) =>
        ExistsInCache(bundleInfo) || ExistsInStreamingDirectory(bundleInfo) || ExistsInStorableDirectory(bundleInfo);

    /// <summary>The package archive, opened once and kept open; null when the package is a folder or the archive cannot be opened.</summary>
    public static ZipArchive? GetAndroidAPK()
    {
        string packagePath = GetPackageAddress();
        if (packagePath.LastIndexOf('!') < 0)
            return null;
        string archivePath = GetCompressedFilePath(packagePath);
        if (zip != null && zipPath == archivePath)
            return zip;
        try
        {
            zip = ZipFile.OpenRead(archivePath);
            zipPath = archivePath;
            return zip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError($"The package archive '{archivePath}' cannot be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>The package directory's address: the folder itself, or "jar:file://archive!/assets" when the setting names an archive file.</summary>
    public static string GetPackageAddress()
    {
        string package = Application.streamingAssetsPath;
        return File.Exists(package) ? "jar:file://" + Path.GetFullPath(package) + "!/assets" : package;
    }

    /// <summary>The address of a file in a bundle directory: the directory's address joined with the relative path.</summary>
    /// <exception cref="ArgumentException">The joined address, decoded, leaves the directory.</exception>
    internal static Uri Join(string directory, string relativePath) =>
        directory.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)
            ? RelativePath.EnsureUnder(new Uri(directory), new Uri(directory + relativePath))
            : Join(PathUtil.GetUriByPath(directory), relativePath);

    /// <summary>The address of a file under a directory's address (a folder or the content server).</summary>
    /// <exception cref="ArgumentException">The joined address, decoded, leaves the directory.</exception>
    internal static Uri Join(Uri directory, string relativePath) => RelativePath.EnsureUnder(directory, new Uri(directory, relativePath));

    // The directories follow the configured bundle root and the application's directories.
    private static void Refresh()
    {
        string expectedStorable = Application.persistentDataPath + "/" + BundleSetting.BundleRoot + "/";
        string expectedStreaming = GetPackageAddress() + "/" + BundleSetting.BundleRoot + "/";
        if (root != BundleSetting.BundleRoot || storableDirectory != expectedStorable || streamingDirectory != expectedStreaming)
            Root = BundleSetting.BundleRoot;
    }
}
