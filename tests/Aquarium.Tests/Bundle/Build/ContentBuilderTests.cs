using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.Build;
using QXFramework.Bundle.Encryption;

namespace Aquarium.Tests.Bundle.Build;

public sealed class ContentBuilderTests : IDisposable
{
    private const string Layout = """
        { "version": "2.0.0",
          "bundles": [
            { "name": "res/common", "assets": ["Assets/Res/common/*.txt"] },
            { "name": "res/luapack", "assets": ["Assets/Res/lua/**/*.bytes", "Assets/Res/lua/Launcher.bytes"],
              "dependencies": ["res/common"], "published": true, "encrypt": ["Assets/Res/lua/Game/**"] },
            { "name": "ui/main", "variant": "hd", "assets": ["Assets/UI/Panel.bytes"], "published": true } ] }
        """;

    private readonly ContentFolder folder = new();

    public ContentBuilderTests()
    {
        folder.Layout(Layout).Cipher()
            .Add("Assets/Res/common/a.txt", "common a")
            .Add("Assets/Res/common/skip.md", "not matched")
            .Add("Assets/Res/lua/Launcher.bytes", "return {}")
            .Add("Assets/Res/lua/Game/Main.bytes", "print('main')")
            .Add("Assets/Res/lua/Game/ui/View.bytes", "print('view')")
            .Add("Assets/UI/Panel.bytes", "panel");
    }

    public void Dispose() => folder.Dispose();

    private BundleManifest Build(StringWriter? output = null) =>
        new ContentBuilder(folder.Content, folder.Package, output ?? new StringWriter()).Build();

    [Fact]
    public void Build_Layout_WritesManifestEqualToItsJson()
    {
        var output = new StringWriter();
        BundleManifest manifest = Build(output);

        string written = File.ReadAllText(folder.BundlePath("manifest.dat"));
        Assert.Equal(manifest.ToJson(), written);
        Assert.Equal(written, BundleManifest.ParseJson(written).ToJson());
        Assert.Equal("2.0.0", manifest.Version);
        BundleInfo[] infos = manifest.GetAllBundleInfos();
        Assert.Equal(new[] { "res/common_", "res/luapack_", "ui/main.hd_" }, infos.Select(i => i.FileName[..(i.FileName.IndexOf('_') + 1)]));
        Assert.All(infos, i => Assert.Equal(i.FullName + "_" + i.Hash + ".bundle", i.FileName));
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith($"[2/3] res/luapack -> {infos[1].FileName}: 3 assets (2 encrypted)", lines[1]);
        Assert.StartsWith("Built 3 bundles (5 assets", lines[3]);
    }

    [Fact]
    public void Build_Bundle_RecordsHashCrcSizeAndAssetsOfTheFile()
    {
        BundleInfo info = Build().GetBundleInfo("res/luapack")!;
        byte[] file = File.ReadAllBytes(folder.BundlePath(info.FileName));

        Assert.Equal(file.LongLength, info.FileSize);
        Assert.Equal(Crc32.HashToUInt32(file), info.CRC);
        Assert.Equal(Convert.ToHexStringLower(XxHash128.Hash(file)), info.Hash.ToString());
        Assert.Equal(new[] { "res/common" }, info.Dependencies);
        Assert.True(info.Published);
        Assert.Equal(new[] { "Assets/Res/lua/Game/Main.bytes", "Assets/Res/lua/Game/ui/View.bytes", "Assets/Res/lua/Launcher.bytes" }, info.Assets);
        Assert.Equal(new[] { "Assets/Res/common/a.txt" }, Build().GetBundleInfo("res/common")!.Assets);
    }

    [Fact]
    public void Build_EncryptedScripts_StoredAsMarkAndCipherTextOfTheKeyShipped()
    {
        Build();
        using ZipArchive archive = ZipFile.OpenRead(folder.BundlePath(Build().GetBundleInfo("res/luapack")!.FileName));
        byte[] main = Read(archive, "Assets/Res/lua/Game/Main.bytes");
        byte[] launcher = Read(archive, "Assets/Res/lua/Launcher.bytes");

        Assert.Equal("FD"u8.ToArray(), main[..2]);
        CipherSetting shipped = CipherSetting.Load(Path.Combine(folder.Package, CipherSetting.FILE_NAME));
        Assert.Equal("print('main')", Encoding.UTF8.GetString(new AESCryptograph(shipped.Key, shipped.IV).Decrypt(main[2..])));
        Assert.Equal("return {}", Encoding.UTF8.GetString(launcher));
    }

    [Fact]
    public void Build_Twice_GivesTheSameBytes()
    {
        BundleManifest first = Build();

        Assert.Equal(first.ToJson(), Build().ToJson());
        using ZipArchive archive = ZipFile.OpenRead(folder.BundlePath(first.GetBundleInfo("res/common")!.FileName));
        Assert.All(archive.Entries, entry => Assert.Equal(AssetBundleWriter.EntryTime, entry.LastWriteTime));
    }

    [Fact]
    public void Build_OneAssetChanged_RenamesOnlyItsBundleFileAndDropsTheOldOne()
    {
        BundleManifest before = Build();
        folder.Add("Assets/UI/Panel.bytes", "panel, changed");

        BundleManifest after = Build();

        string[] changed = after.GetAllBundleInfos().Where(i => before.GetBundleInfo(i.Name)!.FileName != i.FileName).Select(i => i.Name).ToArray();
        Assert.Equal(new[] { "ui/main" }, changed);
        Assert.True(File.Exists(folder.BundlePath(after.GetBundleInfo("ui/main")!.FileName)));
        Assert.False(File.Exists(folder.BundlePath(before.GetBundleInfo("ui/main")!.FileName)));
    }

    [Fact]
    public void Build_ManifestKeyRemovedFromTheContent_ThePackageStopsTrustingIt()
    {
        string contentKey = Path.Combine(folder.Content, ManifestSignature.KEY_FILE_NAME);
        string packageKey = Path.Combine(folder.Package, ManifestSignature.KEY_FILE_NAME);
        File.WriteAllText(contentKey, ManifestSignature.CreateKeyPair().PublicKeyPem);
        Build();
        Assert.Equal(File.ReadAllText(contentKey), File.ReadAllText(packageKey));
        File.Delete(contentKey);

        var output = new StringWriter();
        Build(output);

        Assert.False(File.Exists(packageKey), "the package still trusts the key the content no longer has");
        Assert.Contains($"Removed {ManifestSignature.KEY_FILE_NAME}", output.ToString());
    }

    [Theory]
    [InlineData("""{"bundles":[{"name":"a","assets":["Assets/UI/*.png"]}]}""", "matches no file")]
    [InlineData("""{"bundles":[{"name":"a","assets":["Assets/UI/None.bytes"]}]}""", "is not in")]
    [InlineData("""{"bundles":[{"name":"a","assets":["Assets/UI/Panel.bytes"],"dependencies":["b"]}]}""", "which the layout does not list")]
    [InlineData("""{"bundles":[{"name":"a","assets":["Assets/UI/*"]},{"name":"b","assets":["Assets/UI/Panel.bytes"]}]}""", "is in both 'a' and 'b'")]
    [InlineData("""{"bundles":[{"name":"a.b","assets":["Assets/UI/Panel.bytes"]}]}""", "without '.'")]
    [InlineData("""{"bundles":[{"name":"../a","assets":["Assets/UI/Panel.bytes"]}]}""", "leaves the bundle directory")]
    [InlineData("""{"bundles":[{"name":"a","assets":["../outside.txt"]}]}""", "leaves the content folder")]
    [InlineData("""{"bundles":[{"name":"a","assets":["Assets/UI/Panel.bytes"]},{"name":"a","assets":["Assets/Res/common/a.txt"]}]}""", "listed twice")]
    [InlineData("""{"bundles":[{"name":"a","assets":["Assets/UI/Panel.bytes"],"encrypt":["Assets/Res/**"]}]}""", "matches none of its assets")]
    [InlineData("""{"bundles":[""", "not valid")]
    [InlineData("""{"bundles":[],"packageFiles":["Shaders/*.vs"]}""", "of the package files matches no file")]
    [InlineData("""{"bundles":[],"packageFiles":["../Shaders/a.vs"]}""", "leaves the content folder")]
    public void Build_BadLayout_RefusedWithReasonAndWritesNothing(string layout, string reason)
    {
        folder.Layout(layout);

        Exception error = Assert.ThrowsAny<Exception>(() => Build());

        Assert.Contains(reason, error.Message);
        Assert.False(File.Exists(folder.BundlePath("manifest.dat")));
    }

    [Fact]
    public void Build_EncryptWithoutCipherSetting_Refused()
    {
        File.Delete(Path.Combine(folder.Content, CipherSetting.FILE_NAME));

        var error = Assert.Throws<FileNotFoundException>(() => Build());
        Assert.Contains("cipher.json", error.Message);
    }

    [Fact]
    public void Build_PackageFiles_CopiedByAuthoredPathAndAnEarlierCopyOfADeletedOneRemoved()
    {
        folder.Layout("""{"bundles":[{"name":"ui/main","assets":["Assets/UI/Panel.bytes"]}],"packageFiles":["Assets/Scenes/*.scene.json","Shaders/**"]}""")
            .Add("Assets/Scenes/Boot.scene.json", "{ \"objects\": [] }")
            .Add("Shaders/A/Lit.vs", "vertex")
            .Add("Shaders/A/Lit.fs", "fragment")
            .Add("Shaders/Common/Light.glsl", "light");
        Build();
        Assert.Equal("vertex", File.ReadAllText(Path.Combine(folder.Package, "Shaders", "A", "Lit.vs")));
        Assert.Equal("light", File.ReadAllText(Path.Combine(folder.Package, "Shaders", "Common", "Light.glsl")));
        Assert.Equal("{ \"objects\": [] }", File.ReadAllText(Path.Combine(folder.Package, "Assets", "Scenes", "Boot.scene.json")));
        Assert.False(File.Exists(Path.Combine(folder.Package, "Assets", "UI", "Panel.bytes")));

        File.Delete(Path.Combine(folder.Content, "Shaders", "A", "Lit.fs"));
        folder.Add("Shaders/A/Lit.vs", "vertex, changed");
        File.WriteAllText(Path.Combine(folder.Package, "notes.txt"), "not the build's");
        Build();

        Assert.Equal("vertex, changed", File.ReadAllText(Path.Combine(folder.Package, "Shaders", "A", "Lit.vs")));
        Assert.False(File.Exists(Path.Combine(folder.Package, "Shaders", "A", "Lit.fs")));
        Assert.True(File.Exists(Path.Combine(folder.Package, "notes.txt")));
        Assert.True(File.Exists(Path.Combine(folder.Package, "cipher.json")));
        Assert.True(File.Exists(folder.BundlePath("manifest.dat")));
    }

    [Theory]
    [InlineData("Assets/**/*.bytes", "Assets/a.bytes", true)]
    [InlineData("Assets/**/*.bytes", "Assets/x/y/a.bytes", true)]
    [InlineData("Assets/*.bytes", "Assets/x/a.bytes", false)]
    [InlineData("Assets/?.txt", "Assets/a.txt", true)]
    [InlineData("Assets/a.txt", "Assets/aXtxt", false)]
    [InlineData("Assets/**", "Assets/x/y", true)]
    public void AssetGlob_Path_MatchesFoldersAsWritten(string pattern, string path, bool expected)
    {
        Assert.Equal(expected, new AssetGlob(pattern).IsMatch(path));
    }

    private static byte[] Read(ZipArchive archive, string entry)
    {
        using Stream stream = archive.GetEntry(entry)!.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
