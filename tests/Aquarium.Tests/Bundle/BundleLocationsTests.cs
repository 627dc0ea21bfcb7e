using System.IO.Compression;
using System.Text;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Utilities;

namespace Aquarium.Tests.Bundle;

public sealed class BundleLocationsTests : BundleWorld
{
    private readonly BundleManifest manifest;

    public BundleLocationsTests()
    {
        Content.Layout("""{ "bundles": [ { "name": "ui/a", "assets": ["Assets/UI/A.bytes"], "published": true } ] }""")
            .Add("Assets/UI/A.bytes", "a");
        manifest = Build();
    }

    /// <summary>Packs the built package directory into an .apk whose entries sit under "assets/", and makes it the package.</summary>
    private string UsePackageArchive()
    {
        string apk = Path.Combine(Content.Root, "base.apk");
        using (ZipArchive archive = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            foreach (string file in Directory.GetFiles(Content.Package, "*", SearchOption.AllDirectories))
                archive.CreateEntryFromFile(file, "assets/" + Path.GetRelativePath(Content.Package, file).Replace('\\', '/'));
        }
        Directory.Delete(Content.Package, true);
        Application.Configure(new[] { "--package-dir", apk });
        return apk;
    }

    [Fact]
    public void Directories_FollowBundleRootAndEndWithSlash()
    {
        string data = Application.persistentDataPath;

        Assert.Equal(data + "/bundles/", BundleUtils.GetStorableDirectory());
        BundleSetting.BundleRoot = "b2";
        Assert.Equal(data + "/b2/", BundleUtils.GetStorableDirectory());
        Assert.Equal(Application.streamingAssetsPath + "/b2/", BundleUtils.GetStreamingDirectory());
        Assert.Equal("b2", BundleUtils.Root);
    }

    [Fact]
    public void Exists_FolderPackage_FindsBundleThere()
    {
        BundleInfo info = manifest.GetBundleInfo("ui/a")!;

        Assert.True(BundleUtils.ExistsInStreamingDirectory(info));
        Assert.False(BundleUtils.ExistsInStorableDirectory(info));
        Assert.False(BundleUtils.ExistsInCache(info));
        Assert.True(BundleUtils.Exists(info));
    }

    [Fact]
    public void Exists_BundleOnlyInPackageArchive_IsTrue()
    {
        string apk = UsePackageArchive();
        BundleInfo info = manifest.GetBundleInfo("ui/a")!;

        Assert.StartsWith("jar:file://" + apk + "!/assets/bundles/", BundleUtils.GetStreamingDirectory());
        Assert.True(BundleUtils.Exists(info));
        Assert.False(BundleUtils.ExistsInStreamingDirectory("ui/none.bundle"));
    }

    [Fact]
    public void LoadBundle_PackageArchive_ReadsTheEntry()
    {
        UsePackageArchive();

        var result = Manager(manifest).LoadBundle("ui/a");
        StepUntil(() => result.IsDone);

        Assert.Null(result.Exception);
        Assert.Equal("a", result.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes")!.text);
    }

    [Fact]
    public void LoadManifest_PackageArchive_SyncAndAsync()
    {
        string apk = UsePackageArchive();
        string address = "jar:file://" + apk + "!/assets/bundles/manifest.dat";

        Assert.Equal(manifest.ToJson(), new BundleManifestLoader().Load(address)!.ToJson());
        var result = new BundleManifestLoader().LoadAsync(address);
        StepUntil(() => result.IsDone);
        Assert.Null(result.Exception);
        Assert.Equal(manifest.ToJson(), ((BundleManifest)result.Result!).ToJson());
    }

    [Fact]
    public void LoadAsync_PlainPath_ParsesTheFile()
    {
        var result = new BundleManifestLoader().LoadAsync(Path.Combine(PackageBundles, "manifest.dat"));
        StepUntil(() => result.IsDone);

        Assert.Equal(manifest.ToJson(), ((BundleManifest)result.Result!).ToJson());
    }

    [Fact]
    public void LoadAsync_MissingOrMalformed_FailsTheResult()
    {
        string missing = Path.Combine(PackageBundles, "none.dat");
        string malformed = Path.Combine(PackageBundles, "bad.dat");
        File.WriteAllText(malformed, "{\"bundleInfos\":[");

        var absent = new BundleManifestLoader().LoadAsync(missing);
        var broken = new BundleManifestLoader().LoadAsync(malformed);
        StepUntil(() => absent.IsDone && broken.IsDone);

        Assert.StartsWith($"Failed to load the Manifest.dat at the address '{new Uri(missing).AbsoluteUri}'.Error:", absent.Exception!.Message);
        Assert.IsAssignableFrom<System.Text.Json.JsonException>(broken.Exception);
    }

    [Fact]
    public void GetAssetBundleFilePathEx_StoreCopyFirstElsePackage()
    {
        string inPackage = PathUtil.GetAssetBundleFilePathEx("x.bundle", out bool fromPackage);
        Assert.True(fromPackage);
        Assert.Equal(Application.streamingAssetsPath + "/android/x.bundle", inPackage);

        string local = PathUtil.AssetLocalPath + "/android/x.bundle";
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllText(local, "x");
        Assert.Equal(local, PathUtil.GetAssetBundleFilePathEx("x.bundle", out fromPackage));
        Assert.False(fromPackage);
    }

    [Fact]
    public void Addresses_JarAndHttp_KeepTheirForm()
    {
        var jar = new Uri("jar:file:///data/app/base.apk!/assets/bundles/a%20b.bundle");

        Assert.Equal("jar:file:///data/app/base.apk!/assets/bundles/a b.bundle", BundleUtils.GetAbsolutePath(jar));
        Assert.StartsWith("jar:file:///data/app/base.apk!/assets", BundleUtils.GetAbsoluteUri(jar));
        Assert.True(BundleUtils.IsRemoteUri(new Uri("https://cdn/x")));
        Assert.False(BundleUtils.IsRemoteUri(new Uri("file:///x")));
        Assert.Equal("", BundleUtils.GetAbsoluteUri(null));
    }
}
