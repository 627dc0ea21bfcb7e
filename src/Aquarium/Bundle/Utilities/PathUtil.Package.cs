using Aquarium.Engine;

namespace QXFramework.Utilities;

public static partial class PathUtil
{
    /// <summary>The writable store with a trailing "/".</summary>
    public static string AssetLocalPath => Application.persistentDataPath + "/";

    /// <summary>The file of a bundle: the writable store's copy when there is one, else the package's (an archive address on the phone).</summary>
    public static string GetAssetBundleFilePathEx(string absolutePath, out bool isStreamingAsset)
    {
        string path = GetAssetPath(absolutePath);
        string local = AssetLocalPath + "/" + path;
        if (File.Exists(local))
        {
            isStreamingAsset = false;
            return local;
        }
        isStreamingAsset = true;
        string package = QXFramework.Bundle.BundleUtils.GetPackageAddress();
        // On the phone the package path is an archive address ending in "!/assets"; the entry goes after its "!".
        int bang = package.LastIndexOf('!');
        return bang < 0 ? package + "/" + path : ArchiveFile.FromAddress(package[..bang]) + "!assets/" + path;
    }
}
