using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Bundle.Downloader;
using QXFramework.Core.Async;

namespace Aquarium.Tests.Boot;

/// <summary>The update flow as one transaction: exactly the changed bundles arrive, the manifest is committed last, and replaced files go.</summary>
public sealed class ContentUpdateTests : DownloaderWorld
{
    private string ManifestInForce => Stored(BundleSetting.ManifestFilename);

    private ProgressResult<UpdateProgress, UpdateSummary> Update() =>
        Finish(new ContentUpdate(Downloader(), BundleSetting.ManifestFilename).Start());

    [Fact]
    public void Start_NextVersionChangesTwoBundles_FetchesExactlyThoseAndRemovesWhatTheyReplaced()
    {
        BundleManifest first = RemoteManifest;
        Assert.Null(Update().Exception);
        Content.Add("Assets/Res/b2/text.txt", "b2, second version").Add("Assets/Res/b4/text.txt", "b4, second version");
        BundleManifest second = Publish();
        Server.WaitUntilQuiet();
        int before = Server.Requested.Length;

        var update = Update();

        Assert.Null(update.Exception);
        Assert.Equal(["/manifest.dat", "/" + FileOf(second, "res/b2"), "/" + FileOf(second, "res/b4")], Server.Requested[before..].Order());
        Assert.Equal(2, update.Result.FetchedCount);
        Assert.Equal(second.ToJson(), File.ReadAllText(ManifestInForce));
        Assert.Equal(first.ToJson(), File.ReadAllText(ManifestInForce + ContentStore.BACKUP_EXTENSION));
        string[] stored = Directory.GetFiles(StoreBundles, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(StoreBundles, f)).Order().ToArray();
        string[] expected = second.GetAllBundleInfos().Select(b => b.FileName)
            .Append(BundleSetting.ManifestFilename).Append(BundleSetting.ManifestFilename + ContentStore.BACKUP_EXTENSION).Order().ToArray();
        Assert.Equal(expected, stored);
    }

    [Fact]
    public void Start_ABundleFails_LeavesTheVersionInForceAndALaterRunFetchesOnlyWhatIsMissing()
    {
        Assert.Null(Update().Exception);
        string inForce = File.ReadAllText(ManifestInForce);
        Content.Add("Assets/Res/b1/text.txt", "b1, second version").Add("Assets/Res/b5/text.txt", "b5, second version");
        BundleManifest second = Publish();
        Server.SetFault("/" + FileOf(second, "res/b5"), Fault.NotFound);

        var failed = Update();

        var error = Assert.IsType<UpdateException>(failed.Exception);
        Assert.Equal(UpdateStage.Downloading, error.Stage);
        Assert.Equal(inForce, File.ReadAllText(ManifestInForce));
        Assert.False(File.Exists(ManifestInForce + ContentStore.BACKUP_EXTENSION));
        foreach (BundleInfo bundle in BundleManifest.ParseJson(inForce).GetAllBundleInfos())
            Assert.True(File.Exists(Stored(bundle.FileName)), bundle.FileName);

        Server.SetFault("/" + FileOf(second, "res/b5"), Fault.None);
        Server.WaitUntilQuiet();
        int before = Server.Requested.Length;
        bool b1Whole = File.Exists(Stored(FileOf(second, "res/b1")));
        var later = Update();

        Assert.Null(later.Exception);
        Assert.Equal(second.ToJson(), File.ReadAllText(ManifestInForce));
        Assert.Equal(b1Whole ? 1 : 2, later.Result.FetchedCount);
        Assert.Contains("/" + FileOf(second, "res/b5"), Server.Requested[before..]);
    }

    private static string FileOf(BundleManifest manifest, string name) => manifest.GetBundleInfo(name)!.FileName;
}
