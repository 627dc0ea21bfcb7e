using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Core.Async;
using EngineAssetBundle = Aquarium.Engine.AssetBundle;

namespace Aquarium.Tests.Bundle;

public sealed class BundleManagerTests : BundleWorld
{
    private const string Layout = """
        { "bundles": [
            { "name": "res/common", "assets": ["Assets/Res/common/*"] },
            { "name": "ui/a", "assets": ["Assets/UI/A.bytes"], "dependencies": ["res/common"], "published": true },
            { "name": "ui/b", "assets": ["Assets/UI/B.bytes"], "dependencies": ["res/common"], "published": true } ] }
        """;

    private readonly BundleManifest manifest;

    public BundleManagerTests()
    {
        Content.Layout(Layout)
            .Add("Assets/Res/common/c.txt", "common")
            .Add("Assets/UI/A.bytes", "a")
            .Add("Assets/UI/B.bytes", "b");
        manifest = Build();
    }

    /// <summary>The loaded engine containers of a bundle (named by their file).</summary>
    private int Containers(string bundleName) =>
        EngineAssetBundle.GetAllLoadedAssetBundles().Count(b => b.name == Path.GetFileName(FileOf(bundleName)));

    private string FileOf(string bundleName) => manifest.GetBundleInfo(bundleName)!.FileName;

    private string Packaged(string bundleName) => Path.Combine(PackageBundles, FileOf(bundleName));

    [Fact]
    public void LoadBundle_TwiceBeforeDone_OneFileLoadAndAHandleEach()
    {
        BundleManager manager = Manager(manifest);

        ProgressResult<float, IAssetsBundle> first = manager.LoadBundle("ui/a");
        ProgressResult<float, IAssetsBundle> second = manager.LoadBundle("ui/a.hd");
        StepUntil(() => first.IsDone && second.IsDone);

        Assert.Null(first.Exception);
        Assert.Null(second.Exception);
        Assert.NotSame(first.Result, second.Result);
        Assert.Equal("ui/a", first.Result.Name);
        Assert.Equal(1, Containers("ui/a"));
        Assert.Equal("a", first.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes")!.text);
    }

    [Fact]
    public void LoadBundle_TwoBundlesSharingADependency_LoadItOnceHeldTwice()
    {
        BundleManager manager = Manager(manifest);

        var a = manager.LoadBundle("ui/a");
        var b = manager.LoadBundle("ui/b");
        StepUntil(() => a.IsDone && b.IsDone);

        Assert.Equal(2, manager.GetBundleLoader("res/common")!.RefCount);
        Assert.Equal(1, Containers("res/common"));
    }

    [Theory]
    [InlineData("", "The bundleName is empty!")]
    [InlineData("ui/none", "The Bundle 'ui/none' doesn't exist! ")]
    public void LoadBundle_BadName_GivesFailedResultWithoutRaising(string name, string message)
    {
        ProgressResult<float, IAssetsBundle> result = Manager(manifest).LoadBundle(name);

        Assert.True(result.IsDone);
        Assert.Equal(0f, result.Progress);
        Assert.StartsWith(message, result.Exception!.Message);
    }

    [Fact]
    public void LoadBundle_NoManifest_Fails()
    {
        var manager = new BundleManager(null, NoServer);

        Assert.Equal("The bundleManifest is null!", manager.LoadBundle("ui/a").Exception!.Message);
        Assert.Equal("The bundleManifest is null!", manager.LoadBundle(new[] { "ui/a" }).Exception!.Message);
    }

    [Fact]
    public void LoadBundleNames_OneUnknown_CompletesWithTheOtherAndWarnsOnce()
    {
        using var log = new ConsoleLogCapture();

        var result = Manager(manifest).LoadBundle(new[] { "UI/A", "ui/nothing" });
        StepUntil(() => result.IsDone);

        Assert.Equal(new[] { "ui/a" }, result.Result.Select(h => h.Name));
        Assert.Single(log.Messages, m => m.EndsWith("The Bundle 'ui/nothing' doesn't exist! "));
    }

    [Fact]
    public void LoadBundle_MissingFile_FailsWithAddressAndNextRequestRetries()
    {
        string file = Packaged("ui/a");
        string moved = file + ".away";
        File.Move(file, moved);
        BundleManager manager = Manager(manifest);

        var failed = manager.LoadBundle("ui/a");
        StepUntil(() => failed.IsDone);
        Assert.StartsWith("Failed to load the AssetBundle 'ui/a' at the ", failed.Exception!.Message);
        Assert.Contains(FileOf("ui/a"), failed.Exception.Message);
        Assert.Null(manager.GetBundleLoader("ui/a"));

        File.Move(moved, file);
        var retried = manager.LoadBundle("ui/a");
        StepUntil(() => retried.IsDone);

        Assert.Null(retried.Exception);
        Assert.Equal("ui/a", retried.Result.Name);
    }

    [Fact]
    public void LoadBundle_DependencyFails_BundleStillLoads()
    {
        File.Delete(Packaged("res/common"));
        using var log = new ConsoleLogCapture();

        var result = Manager(manifest).LoadBundle("ui/b");
        StepUntil(() => result.IsDone);

        Assert.Null(result.Exception);
        Assert.Equal("b", result.Result.LoadAsset<TextAsset>("Assets/UI/B.bytes")!.text);
    }

    [Fact]
    public void LoadBundle_FailsAndALoaderRaisesOnRelease_TheOtherLoadersAreStillReleased()
    {
        File.Delete(Packaged("ui/a"));
        using var log = new ConsoleLogCapture();
        using var manager = new ThrowingLoaderManager(manifest, NoServer, "ui/a");

        var failed = manager.LoadBundle("ui/a");
        StepUntil(() => failed.IsDone);
        Step(2);

        Assert.NotNull(failed.Exception);
        Assert.Null(manager.GetBundleLoader("res/common"));
        Assert.Contains(log.Messages, m => m.Contains("failed to release the loader of 'ui/a'"));
    }

    [Fact]
    public void GetBundle_WhileLoadingAndAfter_NullThenAHandle()
    {
        BundleManager manager = Manager(manifest);

        var result = manager.LoadBundle("ui/a");
        Assert.Null(manager.GetBundle("ui/a"));
        StepUntil(() => result.IsDone);

        IAssetsBundle? handle = manager.GetBundle("ui/a");
        Assert.NotNull(handle);
        Assert.NotSame(result.Result, handle);
    }

    [Fact]
    public void DisposeHandle_LogsNotReleasedAndBundleStaysLoaded()
    {
        BundleManager manager = Manager(manifest);
        var result = manager.LoadBundle("ui/a");
        StepUntil(() => result.IsDone);
        using var log = new ConsoleLogCapture();

        result.Result.Dispose();
        result.Result.Dispose();
        Step(2);

        Assert.Single(log.Lines, l => l.Message == "not release bundle ui/a" && l.Type == LogType.Warning);
        Assert.NotNull(manager.GetBundle("ui/a"));
        Assert.Equal("a", manager.GetBundle("ui/a")!.LoadAsset<TextAsset>("Assets/UI/A.bytes")!.text);
    }

    [Fact]
    public void LoadBundle_InStoreAndPackage_ReadsTheStore()
    {
        string stored = Path.Combine(StoreBundles, FileOf("ui/a"));
        Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
        File.Copy(Packaged("ui/a"), stored);
        BundleManager manager = Manager(manifest);

        var result = manager.LoadBundle("ui/a");
        StepUntil(() => result.IsDone);

        Assert.Equal("a", result.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes")!.text);
        Assert.Equal(Path.GetFullPath(stored), manager.GetBundleLoader("ui/a")!.Uri.LocalPath);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadBundle_StoredCopyDamaged_IsRemovedAndThePackageCopyLoadsWhenThereIsOne(bool packageHoldsIt)
    {
        string stored = Path.Combine(StoreBundles, FileOf("ui/a"));
        Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
        byte[] damaged = File.ReadAllBytes(Packaged("ui/a"));
        damaged[damaged.Length / 2] ^= 0x40;
        File.WriteAllBytes(stored, damaged);
        if (!packageHoldsIt)
            File.Delete(Packaged("ui/a"));
        using var log = new ConsoleLogCapture();

        var result = Manager(manifest).LoadBundle("ui/a");
        StepUntil(() => result.IsDone);

        Assert.False(File.Exists(stored));
        Assert.Contains(log.Messages, m => m.Contains("fails its CRC-32 check; it is removed"));
        if (packageHoldsIt)
            Assert.Equal("a", result.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes")!.text);
        else
            Assert.StartsWith("Failed to load the AssetBundle 'ui/a' at the address", result.Exception!.Message);
    }

    [Fact]
    public void LoadBundle_PackagedCopyDamaged_FailsAndOpensNothing()
    {
        byte[] damaged = File.ReadAllBytes(Packaged("ui/a"));
        damaged[damaged.Length / 2] ^= 0x40;
        File.WriteAllBytes(Packaged("ui/a"), damaged);
        using var log = new ConsoleLogCapture();

        var result = Manager(manifest).LoadBundle("ui/a");
        StepUntil(() => result.IsDone);

        Assert.NotNull(result.Exception);
        Assert.Equal(0, Containers("ui/a"));
        Assert.True(File.Exists(Packaged("ui/a")));
    }

    [Fact]
    public void LoadBundle_ServerAnswersAnHtmlPage_FailsWithoutCachingItAndALaterGoodAnswerLoads()
    {
        using var server = new LoopbackServer();
        string url = "/0.1/" + FileOf("ui/a");
        byte[] good = File.ReadAllBytes(Packaged("ui/a"));
        server.Route(url, 200, System.Text.Encoding.UTF8.GetBytes("<html><body>maintenance</body></html>"));
        File.Delete(Packaged("ui/a"));
        var first = new BundleManager(manifest, new Uri(server.BaseUrl + "0.1/"), true);

        var failed = first.LoadBundle("ui/a");
        StepUntil(() => failed.IsDone);
        first.Dispose();

        Assert.Contains("CRC-32", failed.Exception!.Message);
        Assert.False(BundleUtils.ExistsInCache(manifest.GetBundleInfo("ui/a")!));
        server.Route(url, 200, good);
        var second = new BundleManager(manifest, new Uri(server.BaseUrl + "0.1/"), true);
        var loaded = second.LoadBundle("ui/a");
        StepUntil(() => loaded.IsDone);
        Assert.Equal("a", loaded.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes")!.text);
        second.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadBundle_OnlyOnContentServer_DownloadsAndKeepsVersionInCache(bool useCache)
    {
        using var server = new LoopbackServer();
        string file = Packaged("ui/a");
        server.Route("/0.1/" + FileOf("ui/a"), 200, File.ReadAllBytes(file));
        File.Delete(file);
        var manager = new BundleManager(manifest, new Uri(server.BaseUrl + "0.1/"), useCache);

        var result = manager.LoadBundle("ui/a");
        StepUntil(() => result.IsDone);

        Assert.Null(result.Exception);
        Assert.Equal("a", result.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes")!.text);
        BundleInfo info = manifest.GetBundleInfo("ui/a")!;
        Assert.True(BundleUtils.ExistsInCache(info));
        manager.Dispose();

        // A later manager that may use the cache reads the kept version without asking the server.
        var cached = new BundleManager(manifest, new Uri(server.BaseUrl + "0.1/"), true);
        var again = cached.LoadBundle("ui/a");
        StepUntil(() => again.IsDone);
        Assert.Null(again.Exception);
        Assert.Equal(1, server.Requests);
        cached.Dispose();
    }

    [Fact]
    public void LoadBundle_ServerAnswers404_FailsWithUrlAndError()
    {
        using var server = new LoopbackServer();
        File.Delete(Packaged("ui/a"));
        var manager = new BundleManager(manifest, new Uri(server.BaseUrl + "0.1/"));

        var result = manager.LoadBundle("ui/a");
        StepUntil(() => result.IsDone);

        Assert.StartsWith($"Failed to load the AssetBundle 'ui/a' at the url '{server.BaseUrl}0.1/{FileOf("ui/a")}'.Error:", result.Exception!.Message);
        Assert.Contains("404", result.Exception.Message);
        manager.Dispose();
    }

    [Fact]
    public void LoadBundle_Progress_RisesToOne()
    {
        var result = Manager(manifest).LoadBundle("ui/a");
        var progress = new List<float>();
        result.AddProgressCallback(progress.Add);
        StepUntil(() => result.IsDone);

        Assert.Equal(1f, progress[^1]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(progress.OrderBy(p => p), progress);
    }

    [Fact]
    public void Dispose_Manager_UnloadsContainersWithTheirObjects()
    {
        BundleManager manager = Manager(manifest);
        var result = manager.LoadBundle("ui/a");
        StepUntil(() => result.IsDone);
        TextAsset asset = result.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes")!;

        manager.Dispose();

        Assert.False(EngineObject.IsAlive(asset));
        Assert.Equal(0, Containers("ui/a"));
        Assert.Throws<ObjectDisposedException>(() => result.Result.LoadAsset<TextAsset>("Assets/UI/A.bytes"));
        Assert.Null(manager.GetBundle("ui/a"));
    }
}

/// <summary>A manager whose loader of one bundle raises when it is disposed.</summary>
internal sealed class ThrowingLoaderManager(BundleManifest manifest, Uri baseUri, string throwingBundle) : BundleManager(manifest, baseUri)
{
    public override QXFramework.Bundle.loader.BundleLoader CreateBundleLoader(BundleInfo bundleInfo, int priority)
    {
        if (bundleInfo.Name != throwingBundle || GetBundleLoader(bundleInfo.Name) != null)
            return base.CreateBundleLoader(bundleInfo, priority);
        var uri = new Uri(Path.Combine(BundleUtils.GetStreamingDirectory(), bundleInfo.FileName));
        return new ThrowingLoader(uri, bundleInfo, this) { Priority = priority };
    }

    private sealed class ThrowingLoader(Uri uri, BundleInfo info, BundleManager manager) : QXFramework.Bundle.loader.FileAsyncBundleLoader(uri, info, manager)
    {
        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            throw new IOException("unloading failed");
        }
    }
}
