using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Core.Async;

namespace Aquarium.Tests.Bundle;

public sealed class AssetBundleResourceTests : BundleWorld
{
    private const string Layout = """
        { "bundles": [
            { "name": "ui/main", "assets": ["Assets/UI/*.bytes", "Assets/UI/Sub/*.bytes"], "published": true },
            { "name": "res/hidden", "assets": ["Assets/Res/hidden.txt"], "published": false },
            { "name": "res/flat", "assets": ["Top.bytes"], "published": true } ] }
        """;

    private readonly AssetBundleResource resources;

    public AssetBundleResourceTests()
    {
        Content.Layout(Layout)
            .Add("Assets/UI/Panel.bytes", "panel")
            .Add("Assets/UI/Icon.bytes", "icon")
            .Add("Assets/UI/Sub/Deep.bytes", "deep")
            .Add("Assets/Res/hidden.txt", "hidden")
            .Add("Top.bytes", "top");
        resources = new AssetBundleResource(Manager(Build()), true);
    }

    private void LoadBundle(string name)
    {
        var load = resources.LoadBundle(name);
        StepUntil(() => load.IsDone);
        Assert.Null(load.Exception);
    }

    [Fact]
    public void PathMap_PublishedBundlesOnly_WithoutTheAssetsFolder()
    {
        Assert.Equal(new[] { "Top.bytes", "UI/Icon.bytes", "UI/Panel.bytes", "UI/Sub/Deep.bytes" }, resources.GetAssetPathList().Order(StringComparer.Ordinal));
        Assert.Equal("ui/main", resources.GetAssetPathInfo("UI/Panel.bytes")!.BundleName);
        using var log = new ConsoleLogCapture();
        Assert.Null(resources.GetAssetPathInfo("Res/hidden.txt"));
        Assert.Null(resources.GetAssetPathInfo("ui/panel.bytes"));
    }

    [Fact]
    public void GetAssetPathInfo_UnmappedTwice_WarnsOnce()
    {
        using var log = new ConsoleLogCapture();

        resources.GetAssetPathInfo("UI/None.bytes");
        resources.GetAssetPathInfo("UI/None.bytes");

        Assert.Single(log.Messages, m => m.EndsWith("Not found the AssetBundle,please check the configuration of the asset 'UI/None.bytes'."));
    }

    [Fact]
    public void LoadAsset_BundleNotLoaded_WarnsAndGivesNull()
    {
        using var log = new ConsoleLogCapture();

        Assert.Null(resources.LoadText("UI/Panel.bytes"));
        Assert.Single(log.Messages, m => m.EndsWith("The AssetBundle of the current asset(path:UI/Panel.bytes) is not loaded, please load the AssetBundle first."));
        Assert.Throws<ArgumentNullException>(() => resources.LoadAsset(""));
    }

    [Theory]
    [InlineData("UI/Panel.bytes", "panel")]
    [InlineData("UI/Sub/Deep.bytes", "deep")]
    public void LoadText_LoadedBundle_ReadsAssetsFolderPath(string path, string text)
    {
        LoadBundle("ui/main");

        Assert.Equal(text, resources.LoadText(path));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), resources.LoadData(path));
    }

    [Fact]
    public void LoadAsset_NameWithoutFolder_ReadsItUnchanged()
    {
        LoadBundle("res/flat");

        Assert.Equal("top", resources.LoadText("Top.bytes"));
    }

    [Fact]
    public void LoadAsset_Twice_ServedFromWeakCacheUntilDestroyed()
    {
        LoadBundle("ui/main");
        var first = resources.LoadAsset<TextAsset>("UI/Panel.bytes")!;
        Assert.Same(first, resources.LoadAsset<TextAsset>("UI/Panel.bytes"));

        EngineObject.DestroyImmediate(first);
        using var log = new ConsoleLogCapture();
        TextAsset again = resources.LoadAsset<TextAsset>("UI/Panel.bytes")!;

        Assert.NotSame(first, again);
        Assert.True(EngineObject.IsAlive(again));
        Assert.Single(log.Messages, m => m.EndsWith("The cache is invalid and the object[UI/Panel.bytes] has been destroyed."));
    }

    [Fact]
    public void LoadAssets_Paths_FoundOnesInOrder()
    {
        LoadBundle("ui/main");
        using var log = new ConsoleLogCapture();

        EngineObject[] assets = resources.LoadAssets("UI/Panel.bytes", "UI/None.bytes", "UI/Icon.bytes");

        Assert.Equal(new[] { "panel", "icon" }, assets.Select(a => ((TextAsset)a).text));
        Assert.Throws<ArgumentNullException>(() => resources.LoadAssets(Array.Empty<string>()));
    }

    [Fact]
    public void LoadAssetAsync_BundleNotLoaded_BundlePhaseUpTo08ThenAsset()
    {
        ProgressResult<float, EngineObject> result = resources.LoadAssetAsync("UI/Panel.bytes");
        var progress = new List<float>();
        result.AddProgressCallback(progress.Add);
        StepUntil(() => result.IsDone);

        Assert.Equal("panel", ((TextAsset)result.Result).text);
        Assert.Contains(progress, p => p > 0f && p <= 0.8f);
        Assert.Equal(0.8f, progress.Where(p => p <= 0.8f).Max(), 4);
        Assert.Equal(1f, progress[^1]);
        Assert.Same(result.Result, resources.LoadAsset("UI/Panel.bytes"));
    }

    [Fact]
    public void LoadAssetAsync_BundleLoaded_ProgressOnlyFromTheRead()
    {
        LoadBundle("ui/main");

        var load = resources.LoadAssetAsync("UI/Icon.bytes", typeof(TextAsset));
        var progress = new List<float>();
        load.AddProgressCallback(progress.Add);
        StepUntil(() => load.IsDone);

        Assert.Equal("icon", ((TextAsset)load.Result).text);
        // The read's own progress (0 while it waits a frame, then 1), with no share kept back for the bundle.
        Assert.Equal(new[] { 0f, 1f }, progress.Distinct());
    }

    [Fact]
    public void LoadAssetAsync_UnmappedOrEmpty_CompletesWithNullOrFails()
    {
        using var log = new ConsoleLogCapture();

        var unmapped = resources.LoadAssetAsync("UI/None.bytes");
        var empty = resources.LoadAssetAsync("");

        Assert.True(unmapped.IsDone);
        Assert.Null(unmapped.Exception);
        Assert.Null(unmapped.Result);
        Assert.StartsWith("The path is null or empty!", empty.Exception!.Message);
    }

    [Fact]
    public void LoadAssetsAsync_CachedAndTwoInOneBundle_OneBundleLoadCachedFirst()
    {
        LoadBundle("res/flat");
        TextAsset cached = resources.LoadAsset<TextAsset>("Top.bytes")!;
        using var log = new ConsoleLogCapture();

        var result = resources.LoadAssetsAsync("UI/Panel.bytes", "UI/Icon.bytes", "Top.bytes", "UI/Panel.bytes", "UI/None.bytes");
        StepUntil(() => result.IsDone);

        Assert.Same(cached, result.Result[0]);
        Assert.Equal(new[] { "top", "panel", "icon" }, result.Result.Select(a => ((TextAsset)a).text));
        Assert.Equal(new[] { "load res done:Assets/UI/Panel.bytes", "load res done:Assets/UI/Icon.bytes" },
            log.Messages.Where(m => m.StartsWith("load res done:")));
        Assert.Single(log.Messages, m => m.EndsWith("Not found the AssetBundle or parses the path info 'UI/None.bytes' failure."));
    }

    [Fact]
    public void LoadAssetsAsync_GenericForm_GivesTypedAssets()
    {
        var result = resources.LoadAssetsAsync<TextAsset>("UI/Panel.bytes");
        StepUntil(() => result.IsDone);

        Assert.Equal("panel", Assert.Single(result.Result).text);
        Assert.StartsWith("The paths is null or empty!", resources.LoadAssetsAsync().Exception!.Message);
    }

    [Fact]
    public void BundleReads_NotReadyOrBadNames_RaiseOrFail()
    {
        var load = resources.LoadBundle("ui/main");
        StepUntil(() => load.IsDone);
        IAssetsBundle bundle = load.Result;

        Assert.StartsWith("name is null or empty! ", Assert.Throws<ArgumentNullException>(() => bundle.LoadAsset("", typeof(TextAsset))).Message);
        Assert.StartsWith("names is null or empty.", bundle.LoadAssetsAsync(typeof(TextAsset)).Exception!.Message);
        var missing = bundle.LoadAssetAsync("UI/None.bytes", typeof(TextAsset));
        StepUntil(() => missing.IsDone);
        Assert.Equal("Not found the asset 'UI/None.bytes'.Please check your bundle 'ui/main'", missing.Exception!.Message);
        Assert.Equal(3, bundle.LoadAllAssets<TextAsset>().Length);
        var all = bundle.LoadAllAssetsAsync<TextAsset>();
        StepUntil(() => all.IsDone);
        Assert.Equal(3, all.Result.Length);
    }

    [Fact]
    public void BundleLoadAssetAsync_SameNameTwice_SharesOneRead()
    {
        var load = resources.LoadBundle("ui/main");
        StepUntil(() => load.IsDone);

        var first = load.Result.LoadAssetAsync("UI/Panel.bytes", typeof(TextAsset));
        var second = load.Result.LoadAssetAsync<TextAsset>("UI/Panel.bytes");
        StepUntil(() => first.IsDone && second.IsDone);

        Assert.Same(first.Result, second.Result);
    }
}
