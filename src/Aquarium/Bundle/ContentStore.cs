using Aquarium.Engine;
using QXFramework.Log;
using QXFramework.Utilities;

namespace QXFramework.Bundle;

/// <summary>The writable store's bundle directory as one transaction: a new manifest waits beside the one in force until its bundles are stored, then takes its place in one step.</summary>
/// <remarks>
/// <para>Files in the store's bundle directory (<see cref="BundleUtils.GetStorableDirectory"/>):</para>
/// <list type="table">
/// <item><term>manifest.dat</term><description>the manifest in force: the one the boot reads.</description></item>
/// <item><term>manifest.dat<see cref="PENDING_EXTENSION"/></term><description>a downloaded manifest not yet in force.</description></item>
/// <item><term>manifest.dat<see cref="BACKUP_EXTENSION"/></term><description>the manifest that was in force before the last commit.</description></item>
/// <item><term>fileName</term><description>a whole, checked bundle file (its name carries its hash).</description></item>
/// <item><term>fileName<see cref="PARTIAL_EXTENSION"/></term><description>a bundle body still arriving, kept so a later try can resume it.</description></item>
/// </list>
/// <para>Until <see cref="CommitManifest"/> the previous manifest and its bundles stay in force, so an
/// update cut anywhere leaves a store the boot still works on. The commit is a rename within one directory:
/// the boot sees the old manifest or the new one, never half of either. Main thread only.</para>
/// </remarks>
public static class ContentStore
{
    /// <summary>Appended to the manifest's name while it waits for its bundles.</summary>
    public const string PENDING_EXTENSION = ".new";

    /// <summary>Appended to the manifest's name for the copy that was in force before the last commit.</summary>
    public const string BACKUP_EXTENSION = ".bak";

    /// <summary>Appended to a bundle's file name while its body arrives.</summary>
    public const string PARTIAL_EXTENSION = ".part";

    private static readonly ILog log = LogManager.GetLogger(typeof(ContentStore));

    /// <summary>The full path of <paramref name="relativePath"/> in the store's bundle directory.</summary>
    /// <exception cref="ArgumentException">The path would leave the store's bundle directory.</exception>
    public static string GetPath(string relativePath)
    {
        string directory = Path.GetFullPath(BundleUtils.GetStorableDirectory());
        string path = Path.GetFullPath(directory + relativePath);
        if (!RelativePath.IsInside(relativePath) || !path.StartsWith(directory, StringComparison.Ordinal))
            throw new ArgumentException($"The path '{relativePath}' leaves the storable directory; the content server may only name files inside it.", nameof(relativePath));
        return path;
    }

    /// <summary>The path where the body of <paramref name="bundle"/> arrives before it is checked.</summary>
    public static string GetPartialPath(BundleInfo bundle) => GetPath(bundle.FileName) + PARTIAL_EXTENSION;

    /// <summary>The path of the manifest at <paramref name="manifestPath"/> while it waits for its bundles.</summary>
    public static string GetPendingPath(string manifestPath) => GetPath(manifestPath) + PENDING_EXTENSION;

    /// <summary>Keeps a downloaded manifest beside the one in force, replacing any earlier pending one.</summary>
    public static void StageManifest(string manifestPath, byte[] bytes) =>
        SafeFile.WriteAllBytes(GetPendingPath(manifestPath), bytes);

    /// <summary>Puts the pending manifest in force; the one it replaces is kept with <see cref="BACKUP_EXTENSION"/>.</summary>
    /// <exception cref="FileNotFoundException">No manifest is pending.</exception>
    public static void CommitManifest(string manifestPath)
    {
        string path = GetPath(manifestPath);
        string pending = GetPendingPath(manifestPath);
        if (!File.Exists(pending))
            throw new FileNotFoundException($"No downloaded manifest waits at '{pending}'; download one before committing it.", pending);
        if (File.Exists(path))
            SafeFile.WriteAllBytes(path + BACKUP_EXTENSION, File.ReadAllBytes(path));
        File.Move(pending, path, overwrite: true);
    }

    /// <summary>Removes every file of the store's bundle directory and every cached bundle version that <paramref name="inForce"/> does not refer to.</summary>
    /// <remarks>Kept: the manifest at <paramref name="manifestPath"/>, its backup, and each listed bundle file. Gone: replaced bundles, partial bodies, leftovers of cut writes.</remarks>
    /// <returns>How many files were removed.</returns>
    public static int RemoveUnreferenced(BundleManifest inForce, string manifestPath)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal) { manifestPath, manifestPath + BACKUP_EXTENSION };
        var keepCached = new HashSet<(string, Hash128)>();
        foreach (BundleInfo bundle in inForce.GetAllBundleInfos())
        {
            keep.Add(bundle.FileName);
            keepCached.Add((bundle.FileName, bundle.Hash));
        }

        int removed = 0;
        string directory = Path.GetFullPath(BundleUtils.GetStorableDirectory());
        if (Directory.Exists(directory))
        {
            foreach (string file in Directory.GetFiles(directory, "*", SearchOption.AllDirectories))
            {
                if (keep.Contains(Path.GetRelativePath(directory, file).Replace('\\', '/')))
                    continue;
                File.Delete(file);
                removed++;
            }
            RemoveEmptyDirectories(directory);
        }
        foreach ((string fileName, Hash128 hash) in Caching.GetAllCachedVersions())
        {
            if (keepCached.Contains((fileName, hash)))
                continue;
            Caching.ClearCachedVersion(fileName, hash);
            removed++;
        }
        if (removed > 0)
            log.InfoFormat("Removed {0} files that the manifest in force no longer refers to.", removed);
        return removed;
    }

    private static void RemoveEmptyDirectories(string directory)
    {
        foreach (string child in Directory.GetDirectories(directory))
        {
            RemoveEmptyDirectories(child);
            if (Directory.GetFileSystemEntries(child).Length == 0)
                Directory.Delete(child);
        }
    }
}
