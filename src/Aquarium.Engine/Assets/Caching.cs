namespace Aquarium.Engine;

/// <summary>The versioned bundle cache: downloaded bundle files kept in the cache directory by file name and 128-bit hash.</summary>
/// <remarks>
/// A version lives at <c>cachePath/fileName/hash/__data</c>; several versions of one file may be kept. Files
/// are written to a temporary name and moved into place, so a version is either whole or absent.
/// </remarks>
public static class Caching
{
    private const string DataFileName = "__data";

    private static string? _cachePath;

    /// <summary>The cache's folder; by default "bundle-cache" under the application's cache directory.</summary>
    public static string cachePath
    {
        get => _cachePath ?? Path.Combine(Application.temporaryCachePath, "bundle-cache");
        set => _cachePath = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Whether the version <paramref name="hash"/> of <paramref name="fileName"/> is cached.</summary>
    public static bool IsVersionCached(string fileName, Hash128 hash) =>
        hash.isValid && File.Exists(VersionPath(fileName, hash));

    /// <summary>Whether the bundle's version is cached.</summary>
    public static bool IsVersionCached(CachedAssetBundle bundle) => IsVersionCached(bundle.name, bundle.hash);

    /// <summary>Forgets every cached version.</summary>
    public static bool ClearCache()
    {
        if (Directory.Exists(cachePath))
            Directory.Delete(cachePath, true);
        return true;
    }

    /// <summary>Forgets one cached version; false when it was not cached.</summary>
    public static bool ClearCachedVersion(string fileName, Hash128 hash)
    {
        string path = VersionPath(fileName, hash);
        if (!File.Exists(path))
            return false;
        Directory.Delete(Path.GetDirectoryName(path)!, true);
        return true;
    }

    /// <summary>Every cached version, as the file name and hash it is kept under.</summary>
    public static List<(string FileName, Hash128 Hash)> GetAllCachedVersions()
    {
        var versions = new List<(string, Hash128)>();
        if (!Directory.Exists(cachePath))
            return versions;
        foreach (string data in Directory.GetFiles(cachePath, DataFileName, SearchOption.AllDirectories))
        {
            string versionDirectory = Path.GetDirectoryName(data)!;
            string fileName = Path.GetRelativePath(cachePath, Path.GetDirectoryName(versionDirectory)!).Replace('\\', '/');
            Hash128 hash = Hash128.Parse(Path.GetFileName(versionDirectory));
            if (hash.isValid)
                versions.Add((fileName, hash));
        }
        return versions;
    }

    /// <summary>The path of a cached version's bytes.</summary>
    /// <exception cref="ArgumentException">The file name leaves the cache folder.</exception>
    internal static string VersionPath(string fileName, Hash128 hash)
    {
        if (string.IsNullOrEmpty(fileName) || Path.IsPathRooted(fileName) || fileName.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"The cached file name '{fileName}' must be a relative path without '..'.", nameof(fileName));
        return Path.Combine(cachePath, fileName, hash.ToString(), DataFileName);
    }

    /// <summary>Keeps <paramref name="bytes"/> as the version <paramref name="hash"/> of <paramref name="fileName"/>.</summary>
    internal static void Store(string fileName, Hash128 hash, byte[] bytes)
    {
        string path = VersionPath(fileName, hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

}
