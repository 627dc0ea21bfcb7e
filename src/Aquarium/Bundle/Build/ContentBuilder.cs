using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Aquarium.Engine;
using QXFramework.Bundle.Encryption;
using QXFramework.Utilities;

namespace QXFramework.Bundle.Build;

/// <summary>Builds a content folder into bundle files and the manifest of a package directory.</summary>
/// <remarks>
/// Reads the <see cref="BundleLayout"/> of the content folder, writes each bundle to
/// package/<see cref="BundleSetting.BundleRoot"/>/fileName with its hash (128-bit xxHash of the file, 32 hex
/// digits), CRC-32 and size, then the manifest beside the bundles, and copies the cipher setting and (when
/// the content folder has one) the manifest key setting <see cref="ManifestSignature.KEY_FILE_NAME"/> into
/// the package (removing one an earlier build left there when it has none). With a <see cref="SigningKey"/>
/// the manifest is signed, the signature written beside it. A bundle's file name carries its hash
/// (<see cref="FileNameOf"/>), so changed bytes make a new file: a device that holds a file of that name holds
/// those bytes, and an update fetches exactly the bundles that changed.
/// Bundle files of earlier builds that the new manifest does not list are removed. Scripts the layout marks
/// for encryption are stored as "FD" followed by their AES cipher text. The layout's package files are
/// copied into the package by their authored paths; a copy of an earlier build whose file has left the
/// content folder is removed.
/// Every file goes through a temporary file, so a failed build leaves the previous files whole.
/// </remarks>
public sealed class ContentBuilder
{
    /// <summary>The mark in front of an encrypted script.</summary>
    public static readonly byte[] ENCRYPTED_MARK = "FD"u8.ToArray();

    /// <summary>The extension of built bundle files.</summary>
    public const string BUNDLE_EXTENSION = ".bundle";

    private readonly string contentDirectory;
    private readonly string packageDirectory;
    private readonly TextWriter output;

    /// <summary>Prepares a build of <paramref name="contentDirectory"/> into <paramref name="packageDirectory"/>, reporting on <paramref name="output"/>.</summary>
    public ContentBuilder(string contentDirectory, string packageDirectory, TextWriter output)
    {
        this.contentDirectory = Path.GetFullPath(contentDirectory);
        this.packageDirectory = Path.GetFullPath(packageDirectory);
        this.output = output;
    }

    /// <summary>The private key that signs the manifest (<see cref="ManifestSignature"/>); null builds it unsigned.</summary>
    public ECDsa? SigningKey { get; init; }

    /// <summary>Builds every bundle and the manifest, and returns the manifest.</summary>
    /// <exception cref="FileNotFoundException">The layout, an asset or the cipher setting is missing.</exception>
    /// <exception cref="FormatException">The layout is invalid (unknown dependency, a glob matching nothing, an asset in two bundles).</exception>
    public BundleManifest Build()
    {
        string layoutPath = Path.Combine(contentDirectory, BundleLayout.FILE_NAME);
        if (!File.Exists(layoutPath))
            throw new FileNotFoundException($"The content folder '{contentDirectory}' has no {BundleLayout.FILE_NAME}; add a bundle layout there.", layoutPath);
        BundleLayout layout = BundleLayout.Load(layoutPath);
        CheckNames(layout);

        using ECDsa? trustedKey = CheckSigningKey();
        string[] contentFiles = ListContentFiles();
        List<string> packageFiles = ResolvePackageFiles(layout, contentFiles);
        AESCryptograph? cipher = CopyCipherSetting(layout);
        string bundleDirectory = Path.Combine(packageDirectory, BundleSetting.BundleRoot);
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        var infos = new List<BundleInfo>(layout.bundles.Count);
        long totalBytes = 0;
        int totalAssets = 0;

        for (int i = 0; i < layout.bundles.Count; i++)
        {
            BundleLayout.Entry entry = layout.bundles[i];
            List<string> assets = ResolveAssets(entry, contentFiles, owners);
            HashSet<string> encrypted = ResolveEncrypted(entry, assets);
            byte[] bundleBytes = WriteBundle(assets, encrypted, cipher);

            var hash = Hash128.FromBytes(XxHash128.Hash(bundleBytes));
            string fileName = FileNameOf(entry.name, entry.variant, hash);
            var info = new BundleInfo(entry.name, entry.variant, hash,
                Crc32.HashToUInt32(bundleBytes), bundleBytes.LongLength, fileName, entry.published,
                entry.dependencies.ToArray(), assets.ToArray());
            SafeFile.WriteAllBytes(Path.Combine(bundleDirectory, fileName), bundleBytes);
            infos.Add(info);
            totalBytes += bundleBytes.LongLength;
            totalAssets += assets.Count;
            output.WriteLine($"[{i + 1}/{layout.bundles.Count}] {info.FullName} -> {fileName}: {assets.Count} assets ({encrypted.Count} encrypted), {bundleBytes.Length} bytes, hash {info.Hash}, crc {info.CRC:x8}");
        }

        var manifest = new BundleManifest(infos, layout.version, layout.defaultVariant);
        string manifestPath = Path.Combine(bundleDirectory, BundleSetting.ManifestFilename);
        byte[] manifestBytes = Encoding.UTF8.GetBytes(manifest.ToJson());
        SafeFile.WriteAllBytes(manifestPath, manifestBytes);
        WriteSignature(manifestPath, manifestBytes, trustedKey);
        RemoveStaleBundles(bundleDirectory, infos);
        if (trustedKey == null)
            RemoveStaleKey();
        output.WriteLine($"Built {infos.Count} bundles ({totalAssets} assets, {totalBytes} bytes) and {BundleSetting.ManifestFilename} into {bundleDirectory}");
        CopyPackageFiles(layout, packageFiles);
        return manifest;
    }

    private List<string> ResolvePackageFiles(BundleLayout layout, string[] contentFiles)
    {
        var files = new List<string>();
        foreach (string pattern in layout.packageFiles)
        {
            foreach (string file in Match(pattern, "the package files", contentFiles))
            {
                if (!files.Contains(file))
                    files.Add(file);
            }
        }
        return files;
    }

    private void CopyPackageFiles(BundleLayout layout, List<string> files)
    {
        foreach (string file in files)
            SafeFile.WriteAllBytes(Path.Combine(packageDirectory, file), File.ReadAllBytes(Path.Combine(contentDirectory, file)));
        // Only files a pattern names are candidates, so nothing else in the package directory is ever touched.
        var globs = layout.packageFiles.Select(pattern => new AssetGlob(pattern)).ToArray();
        foreach (string path in Directory.GetFiles(packageDirectory, "*", SearchOption.AllDirectories))
        {
            string file = Path.GetRelativePath(packageDirectory, path).Replace('\\', '/');
            if (!file.StartsWith(BundleSetting.BundleRoot + "/", StringComparison.Ordinal)
                && globs.Any(glob => glob.IsMatch(file)) && !files.Contains(file))
                File.Delete(path);
        }
        if (files.Count > 0)
            output.WriteLine($"Copied {files.Count} package files into {packageDirectory}");
    }

    // The key the content folder's packages will trust (copied into the package), checked against the signing key before anything is built.
    private ECDsa? CheckSigningKey()
    {
        string keyPath = Path.Combine(contentDirectory, ManifestSignature.KEY_FILE_NAME);
        if (!File.Exists(keyPath))
            return null;
        ECDsa trusted = ManifestSignature.ReadKey(File.ReadAllText(keyPath));
        if (SigningKey != null && !ManifestSignature.SamePublicKey(trusted, SigningKey))
            throw new FormatException($"The signing key is not the private half of '{keyPath}': a package built from this content would refuse what it signs. Sign with the key made together with that file.");
        SafeFile.WriteAllBytes(Path.Combine(packageDirectory, ManifestSignature.KEY_FILE_NAME), File.ReadAllBytes(keyPath));
        return trusted;
    }

    // Content without a key makes a package that trusts none: a key an earlier build copied there goes, as stale bundles do.
    private void RemoveStaleKey()
    {
        string packageKey = Path.Combine(packageDirectory, ManifestSignature.KEY_FILE_NAME);
        if (!File.Exists(packageKey))
            return;
        File.Delete(packageKey);
        output.WriteLine($"Removed {ManifestSignature.KEY_FILE_NAME} from {packageDirectory}: the content folder has none, so the package trusts no key.");
    }

    private void WriteSignature(string manifestPath, byte[] manifestBytes, ECDsa? trustedKey)
    {
        string signaturePath = manifestPath + ManifestSignature.SIGNATURE_EXTENSION;
        if (SigningKey != null)
        {
            SafeFile.WriteAllBytes(signaturePath, ManifestSignature.Sign(manifestBytes, SigningKey));
            output.WriteLine($"Signed {BundleSetting.ManifestFilename} into {Path.GetFileName(signaturePath)}");
            return;
        }
        File.Delete(signaturePath);
        if (trustedKey != null)
            output.WriteLine($"Note: {BundleSetting.ManifestFilename} is not signed; a device whose package trusts {ManifestSignature.KEY_FILE_NAME} refuses it from a content server (sign it with --signing-key).");
    }

    /// <summary>The file name of a bundle: its name, its variant after a ".", and its hash after a "_" ("res/tank_3f…a1.bundle", "ui/main.hd_77…0c.bundle").</summary>
    public static string FileNameOf(string name, string? variant, Hash128 hash) =>
        name + (string.IsNullOrEmpty(variant) ? "" : "." + variant) + "_" + hash + BUNDLE_EXTENSION;

    // Each build names changed bundles anew; the files of earlier builds that the manifest no longer lists go.
    private static void RemoveStaleBundles(string bundleDirectory, List<BundleInfo> infos)
    {
        var listed = new HashSet<string>(infos.Select(info => Path.GetFullPath(Path.Combine(bundleDirectory, info.FileName))), StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(bundleDirectory, "*" + BUNDLE_EXTENSION, SearchOption.AllDirectories))
        {
            if (!listed.Contains(Path.GetFullPath(file)))
                File.Delete(file);
        }
    }

    private static void CheckNames(BundleLayout layout)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var fullNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (BundleLayout.Entry entry in layout.bundles)
        {
            if (string.IsNullOrEmpty(entry.name))
                throw new FormatException("A bundle of the layout has no name; give each a name such as \"ui/main\".");
            RelativePath.EnsureInside(entry.name, "name");
            if (entry.name.Contains('.'))
                throw new FormatException($"The bundle name '{entry.name}' is not usable; give a name such as \"ui/main\" without '.' (a variant goes in \"variant\").");
            if (!fullNames.Add(entry.name + "." + entry.variant))
                throw new FormatException($"The bundle '{entry.name}' with variant '{entry.variant}' is listed twice; list each bundle once.");
            names.Add(entry.name);
        }
        foreach (BundleLayout.Entry entry in layout.bundles)
        {
            foreach (string dependency in entry.dependencies)
            {
                if (!names.Contains(PathUtil.GetFilePathWithoutExtension(dependency)))
                    throw new FormatException($"The bundle '{entry.name}' depends on '{dependency}', which the layout does not list; add it or drop the dependency.");
            }
        }
    }

    private string[] ListContentFiles()
    {
        string[] files = Directory.GetFiles(contentDirectory, "*", SearchOption.AllDirectories);
        for (int i = 0; i < files.Length; i++)
            files[i] = Path.GetRelativePath(contentDirectory, files[i]).Replace('\\', '/');
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private List<string> ResolveAssets(BundleLayout.Entry entry, string[] contentFiles, Dictionary<string, string> owners)
    {
        var assets = new List<string>();
        foreach (string pattern in entry.assets)
        {
            foreach (string file in Match(pattern, $"bundle '{entry.name}'", contentFiles))
            {
                if (!assets.Contains(file))
                    assets.Add(file);
            }
        }
        foreach (string asset in assets)
        {
            // Variants of one bundle hold the same paths; two different bundles must not.
            if (owners.TryGetValue(asset, out string? owner) && owner != entry.name)
                throw new FormatException($"The asset '{asset}' is in both '{owner}' and '{entry.name}'; put it in one bundle.");
            owners[asset] = entry.name;
        }
        return assets;
    }

    // The content files an asset pattern of `owner` names; refused when it leaves the content folder or names nothing.
    private List<string> Match(string pattern, string owner, string[] contentFiles)
    {
        if (!RelativePath.IsInside(pattern))
            throw new FormatException($"The asset pattern '{pattern}' of {owner} leaves the content folder; give an authored path such as \"Assets/Res/a.bytes\".");
        var glob = new AssetGlob(pattern);
        List<string> matches = contentFiles.Where(glob.IsMatch).ToList();
        if (matches.Count == 0)
            throw glob.HasWildcard
                ? new FormatException($"The asset pattern '{pattern}' of {owner} matches no file in '{contentDirectory}'.")
                : new FileNotFoundException($"The asset '{pattern}' of {owner} is not in '{contentDirectory}'.", pattern);
        return matches;
    }

    private static HashSet<string> ResolveEncrypted(BundleLayout.Entry entry, List<string> assets)
    {
        var encrypted = new HashSet<string>(StringComparer.Ordinal);
        foreach (string pattern in entry.encrypt)
        {
            var glob = new AssetGlob(pattern);
            int before = encrypted.Count;
            foreach (string asset in assets)
            {
                if (glob.IsMatch(asset))
                    encrypted.Add(asset);
            }
            if (encrypted.Count == before)
                throw new FormatException($"The encrypt pattern '{pattern}' of bundle '{entry.name}' matches none of its assets.");
        }
        return encrypted;
    }

    private byte[] WriteBundle(List<string> assets, HashSet<string> encrypted, AESCryptograph? cipher)
    {
        var entries = new List<KeyValuePair<string, byte[]>>(assets.Count);
        foreach (string asset in assets)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(contentDirectory, asset));
            if (encrypted.Contains(asset))
                bytes = [.. ENCRYPTED_MARK, .. cipher!.Encrypt(bytes)];
            entries.Add(new KeyValuePair<string, byte[]>(asset, bytes));
        }
        using var buffer = new MemoryStream();
        AssetBundleWriter.Write(buffer, entries);
        return buffer.ToArray();
    }

    // The game decrypts with the package's copy, so the package always gets the key the scripts were encrypted with.
    private AESCryptograph? CopyCipherSetting(BundleLayout layout)
    {
        string settingPath = Path.Combine(contentDirectory, CipherSetting.FILE_NAME);
        bool needed = layout.bundles.Any(entry => entry.encrypt.Count > 0);
        if (!File.Exists(settingPath))
        {
            if (needed)
                throw new FileNotFoundException($"The layout encrypts scripts but '{contentDirectory}' has no {CipherSetting.FILE_NAME}; add one with \"key\" and \"iv\".", settingPath);
            return null;
        }
        CipherSetting setting = CipherSetting.Load(settingPath);
        SafeFile.WriteAllBytes(Path.Combine(packageDirectory, CipherSetting.FILE_NAME), File.ReadAllBytes(settingPath));
        return new AESCryptograph(setting.Key, setting.IV);
    }
}
