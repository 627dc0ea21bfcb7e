using Aquarium.Tests.Support;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    private readonly BundleFiles files = new();
    private readonly EngineLoop loop = new();
    private readonly List<AssetBundle> opened = new();

    public void Dispose()
    {
        foreach (AssetBundle bundle in opened)
            bundle.Unload(true);
        files.Dispose();
    }

    private AssetBundle Open(params (string, string)[] assets)
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(files.Write("b.bundle", assets))!;
        opened.Add(bundle);
        return bundle;
    }

    [Theory]
    [InlineData("Assets/Res/lua/Launcher.bytes")]
    [InlineData("assets/res/LUA/launcher.bytes")]
    [InlineData("Launcher.bytes")]
    [InlineData("Launcher")]
    public void LoadAsset_ByPathOrFileName_GivesTheSameTextAsset(string name)
    {
        AssetBundle bundle = Open(("Assets/Res/lua/Launcher.bytes", "return {}"), ("Assets/UI/Panel.bytes", "panel"));

        var asset = bundle.LoadAsset<TextAsset>(name);

        Assert.Equal("return {}", asset!.text);
        Assert.Equal("Launcher", asset.name);
        Assert.Same(asset, bundle.LoadAsset("Assets/Res/lua/Launcher.bytes"));
        Assert.Equal(new[] { "Assets/Res/lua/Launcher.bytes", "Assets/UI/Panel.bytes" }, bundle.GetAllAssetNames());
    }

    [Fact]
    public void LoadAsset_AmbiguousFileNameOrWrongType_GivesNull()
    {
        AssetBundle bundle = Open(("Assets/A/x.bytes", "1"), ("Assets/B/x.bytes", "2"));

        Assert.Null(bundle.LoadAsset("x.bytes"));
        Assert.Null(bundle.LoadAsset("Assets/A/x.bytes", typeof(AssetBundle)));
        Assert.False(bundle.Contains("Assets/C/x.bytes"));
        Assert.Equal(2, bundle.LoadAllAssets<TextAsset>().Length);
    }

    [Fact]
    public void LoadFromFileAsync_File_OpensBundleWithProgress()
    {
        string path = files.Write("res/a.bundle", ("Assets/a.txt", "a"));

        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(path);
        BundleFiles.StepUntil(loop, () => request.isDone);

        opened.Add(request.assetBundle!);
        Assert.Equal(1f, request.progress);
        Assert.Equal("a", request.assetBundle!.LoadAsset<TextAsset>("Assets/a.txt")!.text);
        Assert.Contains(request.assetBundle, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void LoadFromFileAsync_WithCrc_OpensTheMatchingFileAndRefusesOthers()
    {
        string path = files.Write("res/a.bundle", ("Assets/a.txt", "a"));
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(File.ReadAllBytes(path));
        using var log = new ConsoleLogCapture();

        AssetBundleCreateRequest good = AssetBundle.LoadFromFileAsync(path, crc);
        AssetBundleCreateRequest wrong = AssetBundle.LoadFromFileAsync(path, crc ^ 1);
        BundleFiles.StepUntil(loop, () => good.isDone && wrong.isDone);

        opened.Add(good.assetBundle!);
        Assert.Equal("a", good.assetBundle!.LoadAsset<TextAsset>("Assets/a.txt")!.text);
        Assert.Null(wrong.assetBundle);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("CRC-32"));
    }

    [Fact]
    public void LoadFromFileAsync_MissingOrNotABundle_GivesNullBundleAndErrorLine()
    {
        File.WriteAllText(Path.Combine(files.Folder, "junk.bundle"), "not a zip");
        using var log = new ConsoleLogCapture();

        AssetBundleCreateRequest missing = AssetBundle.LoadFromFileAsync(Path.Combine(files.Folder, "none.bundle"));
        AssetBundleCreateRequest junk = AssetBundle.LoadFromFileAsync(Path.Combine(files.Folder, "junk.bundle"));
        BundleFiles.StepUntil(loop, () => missing.isDone && junk.isDone);

        Assert.Null(missing.assetBundle);
        Assert.Null(junk.assetBundle);
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Error));
    }

    [Fact]
    public void LoadAssetAsync_Name_CompletesOnALaterFrame()
    {
        AssetBundle bundle = Open(("Assets/a.txt", "a"));

        AssetBundleRequest request = bundle.LoadAssetAsync("Assets/a.txt", typeof(TextAsset));
        Assert.False(request.isDone);
        loop.Step(0.02);

        Assert.True(request.isDone);
        Assert.Equal("a", ((TextAsset)request.asset!).text);
    }

    [Fact]
    public void LoadAllAssetsAsync_ThreeAssets_OneAFrameWithProgress()
    {
        AssetBundle bundle = Open(("Assets/a.txt", "a"), ("Assets/b.txt", "b"), ("Assets/c.txt", "c"));

        AssetBundleRequest request = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        var progress = new List<float>();
        while (!request.isDone)
        {
            loop.Step(0.02);
            progress.Add(request.progress);
        }

        Assert.Equal(new[] { 1f / 3, 2f / 3, 1f }, progress);
        Assert.Equal(new[] { "a", "b", "c" }, request.allAssets.Select(a => ((TextAsset)a).text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_WithOrWithoutObjects_DestroysLoadedAssetsOnlyWhenAsked(bool unloadAllLoadedObjects)
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(files.Write("b.bundle", ("Assets/a.txt", "a")))!;
        TextAsset asset = bundle.LoadAsset<TextAsset>("Assets/a.txt")!;

        bundle.Unload(unloadAllLoadedObjects);

        Assert.Equal(!unloadAllLoadedObjects, EngineObject.IsAlive(asset));
        Assert.False(EngineObject.IsAlive(bundle));
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Throws<ObjectDisposedException>(() => bundle.LoadAsset("Assets/a.txt"));
    }

    [Fact]
    public void UnloadAllAssetBundles_LeavesNoneLoaded()
    {
        AssetBundle first = AssetBundle.LoadFromFile(files.Write("1.bundle", ("Assets/a.txt", "a")))!;
        AssetBundle second = AssetBundle.LoadFromFile(files.Write("2.bundle", ("Assets/b.txt", "b")))!;

        AssetBundle.UnloadAllAssetBundles(true);

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(EngineObject.IsAlive(first) || EngineObject.IsAlive(second));
    }

    [Fact]
    public void LoadAsset_TemplateEntry_BuiltAsGameObjectOrReadAsText()
    {
        AssetBundle bundle = Open(("Assets/Res/Fish.prefab.json", """{ "objects": [ { "name": "Fish" } ] }"""));

        Assert.Equal("Fish", bundle.LoadAsset<GameObject>("Assets/Res/Fish.prefab.json")!.name);
        Assert.Contains("objects", bundle.LoadAsset<TextAsset>("Assets/Res/Fish.prefab.json")!.text);
        Assert.True(new BundleAssetResolver().TryLoadAsset("Assets/Res/Fish.prefab.json", typeof(GameObject), out EngineObject? viaResolver));
        Assert.Equal("Fish", viaResolver!.name);
        Assert.False(new BundleAssetResolver().TryLoadAsset("Assets/Res/None.prefab.json", typeof(GameObject), out _));
    }

    [Fact]
    public void BundleAssetResolver_ComponentTypedField_GetsTheTemplate()
    {
        Open(("Assets/Res/Row.prefab.json", """{ "objects": [ { "name": "Row" } ] }"""));

        Assert.True(new BundleAssetResolver().TryLoadAsset("Assets/Res/Row.prefab.json", typeof(Transform), out EngineObject? template));
        Assert.Equal("Row", Assert.IsType<GameObject>(template).name);
    }

    [Fact]
    public void LoadFromMemory_NotAZip_GivesNull()
    {
        using var log = new ConsoleLogCapture();

        Assert.Null(AssetBundle.LoadFromMemory(new byte[] { 1, 2, 3 }, "x"));
    }

    [Fact]
    public void Hash128_Text_RoundTripsAndRejectsOtherText()
    {
        Hash128 hash = Hash128.Parse("00112233445566778899AABBCCDDEEFF");

        Assert.Equal("00112233445566778899aabbccddeeff", hash.ToString());
        Assert.True(hash.isValid);
        Assert.False(Hash128.Parse("xyz").isValid);
        Assert.False(Hash128.Parse("00112233445566778899aabbccddeefg").isValid);
    }

    [Fact]
    public void Caching_StoredVersion_IsCachedUnderNameAndHash()
    {
        Caching.cachePath = Path.Combine(files.Folder, "cache");
        Hash128 hash = Hash128.Parse("0123456789abcdef0123456789abcdef");
        try
        {
            Caching.Store("res/a.bundle", hash, new byte[] { 1 });

            Assert.True(Caching.IsVersionCached("res/a.bundle", hash));
            Assert.False(Caching.IsVersionCached("res/a.bundle", Hash128.Parse("ffffffffffffffffffffffffffffffff")));
            Assert.False(Caching.IsVersionCached("res/a.bundle", default));
            Assert.Throws<ArgumentException>(() => Caching.IsVersionCached("../a.bundle", hash));
        }
        finally
        {
            Caching.cachePath = null!;
        }
    }
}
