using System.IO.Hashing;
using System.Security.Cryptography;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Bundle.Downloader;
using QXFramework.Core.Async;

namespace Aquarium.Tests.Boot;

/// <summary>The update flow as one transaction: exactly the changed bundles arrive, the manifest is committed last, replaced files go, and faults leave the version in force whole.</summary>
public sealed class ContentUpdateTests : DownloaderWorld
{
    public ContentUpdateTests()
    {
        BundleSetting.RetryPauseSeconds = 0.01;
        BundleSetting.StallTimeoutSeconds = 0.3;
    }

    private string ManifestInForce => Stored(BundleSetting.ManifestFilename);

    private ProgressResult<UpdateProgress, UpdateSummary> Update(ContentUpdate? update = null) =>
        Finish((update ?? NewUpdate()).Start());

    private ContentUpdate NewUpdate() => new(UpdateDownloader(), BundleSetting.ManifestFilename);

    private WWWDownloader UpdateDownloader()
    {
        WWWDownloader downloader = ContentUpdate.CreateDownloader(new Uri(Server.BaseUrl));
        downloader.MaxDownloadTaskCount = 2;
        return downloader;
    }

    /// <summary>Puts the first version in force, then publishes a second that changes b2 and b4.</summary>
    private (BundleManifest First, BundleManifest Second) InForceThenChanged()
    {
        BundleManifest first = RemoteManifest;
        Assert.Null(Update().Exception);
        // b4 becomes large and does not compress, so that it needs room.
        byte[] noise = new byte[300_000];
        new Random(4).NextBytes(noise);
        Content.Add("Assets/Res/b2/text.txt", "b2, second version").Add("Assets/Res/b4/text.txt", Convert.ToBase64String(noise));
        BundleManifest second = Publish();
        Server.WaitUntilQuiet();
        return (first, second);
    }

    [Fact]
    public void Start_NextVersionChangesTwoBundles_FetchesExactlyThoseAndRemovesWhatTheyReplaced()
    {
        (BundleManifest first, BundleManifest second) = InForceThenChanged();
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

    [Theory]
    [InlineData("stall", "stalled")]
    [InlineData("html", "the manifest records")]
    [InlineData("wrong bytes", "CRC-32")]
    [InlineData("not found", "404")]
    [InlineData("full disk", "has only")]
    public void Start_Fault_FailsClearlyKeepsTheVersionInForceWholeAndALaterRunFetchesOnlyWhatIsMissing(string fault, string message)
    {
        // A full disk is a small tmpfs under the store where the test may mount one, else a free-space figure too small.
        using SmallDisk? disk = fault == "full disk" ? SmallDisk.TryMount(Path.Combine(Content.Root, "data"), "192k") : null;
        (BundleManifest first, BundleManifest second) = InForceThenChanged();
        string faulty = "/" + FileOf(second, "res/b4");
        string servedFile = Path.Combine(ServedBundles, FileOf(second, "res/b4"));
        byte[] good = File.ReadAllBytes(servedFile);
        ContentUpdate update = NewUpdate();
        switch (fault)
        {
            case "stall": Server.SetFault(faulty, Fault.StallAfterHeaders); break;
            case "html": Server.SetFault(faulty, Fault.HtmlPage); break;
            case "not found": Server.SetFault(faulty, Fault.NotFound); break;
            case "wrong bytes": File.WriteAllBytes(servedFile, Flipped(good)); break;
            case "full disk" when disk == null: update = new ContentUpdate(UpdateDownloader(), BundleSetting.ManifestFilename) { FreeBytes = _ => 100 }; break;
        }

        var failed = Update(update);

        var error = Assert.IsType<UpdateException>(failed.Exception);
        Assert.Equal(UpdateStage.Downloading, error.Stage);
        Assert.Contains(message, error.Message);
        Assert.Equal(first.ToJson(), File.ReadAllText(ManifestInForce));
        AssertNothingDamagedStored(first, second);
        AssertLoadsEveryBundle(first);

        disk?.Grow("4m");
        Server.SetFault(faulty, Fault.None);
        File.WriteAllBytes(servedFile, good);
        Server.WaitUntilQuiet();
        string[] whole = second.GetAllBundleInfos().Where(b => File.Exists(Stored(b.FileName))).Select(b => "/" + b.FileName).ToArray();
        int before = Server.Requested.Length;
        var later = Update();

        Assert.Null(later.Exception);
        Assert.Equal(second.ToJson(), File.ReadAllText(ManifestInForce));
        Assert.Empty(Server.Requested[before..].Intersect(whole));
        Assert.Contains(faulty, Server.Requested[before..]);
        AssertLoadsEveryBundle(second);
    }

    [Theory]
    [InlineData("another key")]
    [InlineData("unsigned")]
    public void Start_PackageTrustsAKeyAndTheManifestIsNotSignedByIt_RefusedBeforeAnythingIsStored(string fault)
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using ECDsa other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Directory.CreateDirectory(Content.Package);
        File.WriteAllText(Path.Combine(Content.Package, ManifestSignature.KEY_FILE_NAME), key.ExportSubjectPublicKeyInfoPem());
        BundleManifest first = Publish(key);
        Assert.Null(Update().Exception);
        Content.Add("Assets/Res/b3/text.txt", "b3, second version");
        BundleManifest second = Publish(fault == "unsigned" ? null : other);
        Server.WaitUntilQuiet();
        int before = Server.Requested.Length;

        var failed = Update();

        var error = Assert.IsType<UpdateException>(failed.Exception);
        Assert.Equal(UpdateStage.Checking, error.Stage);
        Assert.IsType<SignatureException>(error.InnerException);
        Assert.Contains(fault == "unsigned" ? "has no signature" : "does not match the key this package trusts", error.Message);
        Assert.Equal(["/manifest.dat", "/manifest.dat.sig"], Server.Requested[before..]);
        Assert.Equal(first.ToJson(), File.ReadAllText(ManifestInForce));
        Assert.False(File.Exists(ManifestInForce + ContentStore.PENDING_EXTENSION));
        AssertLoadsEveryBundle(first);

        Publish(key);
        Server.WaitUntilQuiet();
        before = Server.Requested.Length;
        var later = Update();
        Assert.Null(later.Exception);
        Assert.Equal(["/manifest.dat", "/manifest.dat.sig", "/" + FileOf(second, "res/b3")], Server.Requested[before..]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_BodyCutOnce_IsTriedAgainContinuingWithARangeWhereTheServerHonoursIt(bool honoursRanges)
    {
        (_, BundleManifest second) = InForceThenChanged();
        string faulty = "/" + FileOf(second, "res/b4");
        Server.HonoursRanges = honoursRanges;
        Server.SetFault(faulty, Fault.CutMidBody, times: 1);

        var update = Update();

        Assert.Null(update.Exception);
        Assert.Equal(1, update.Result.Retries);
        Assert.Equal(2, Server.Requested.Count(path => path == faulty));
        Assert.Matches(@"^bytes=[1-9]\d*-$", Assert.Single(Server.RangeRequests, r => r.Path == faulty).Range);
        Assert.Equal(second.ToJson(), File.ReadAllText(ManifestInForce));
        AssertLoadsEveryBundle(second);
    }

    [Fact]
    public void Start_ManifestUnreachable_TriesItAgainWithGrowingPausesThenFailsInTheCheckingStage()
    {
        Server.SetFault("/manifest.dat", Fault.NotFound);
        var notices = new List<string>();
        var started = new ContentUpdate(UpdateDownloader(), BundleSetting.ManifestFilename) { MaxAttempts = 3 }.Start();
        started.AddProgressCallback(p =>
        {
            if (p.Notice != null && !notices.Contains(p.Notice))
                notices.Add(p.Notice);
        });
        Finish(started);

        var error = Assert.IsType<UpdateException>(started.Exception);
        Assert.Equal(UpdateStage.Checking, error.Stage);
        Assert.Equal(3, Server.Requested.Count(path => path == "/manifest.dat"));
        Assert.Equal(["Retry 1 of 2 for manifest.dat in 0.01 s", "Retry 2 of 2 for manifest.dat in 0.02 s"], notices.Select(n => n[..n.IndexOf(':')]));
        Assert.False(File.Exists(ManifestInForce));
    }

    // Every bundle file in the store is one of the two versions' records, byte for byte; every partial body is the start of its file.
    private void AssertNothingDamagedStored(BundleManifest first, BundleManifest second)
    {
        var records = first.GetAllBundleInfos().Concat(second.GetAllBundleInfos()).DistinctBy(b => b.FileName).ToDictionary(b => b.FileName);
        foreach (string file in Directory.GetFiles(StoreBundles, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(StoreBundles, file);
            if (name.StartsWith(BundleSetting.ManifestFilename, StringComparison.Ordinal))
                continue;
            byte[] bytes = File.ReadAllBytes(file);
            if (name.EndsWith(ContentStore.PARTIAL_EXTENSION, StringComparison.Ordinal))
            {
                byte[] served = File.ReadAllBytes(Path.Combine(ServedBundles, name[..^ContentStore.PARTIAL_EXTENSION.Length]));
                Assert.True(bytes.Length <= served.Length && bytes.AsSpan().SequenceEqual(served.AsSpan(0, bytes.Length)), name);
                continue;
            }
            BundleInfo record = records[name];
            Assert.Equal(record.FileSize, bytes.LongLength);
            Assert.Equal(record.CRC, Crc32.HashToUInt32(bytes));
        }
        Assert.Empty(Aquarium.Engine.Caching.GetAllCachedVersions());
    }

    private void AssertLoadsEveryBundle(BundleManifest manifest)
    {
        BundleManager manager = Manager(manifest);
        var loads = manifest.GetAllBundleInfos().Select(b => manager.LoadBundle(b.Name)).ToList();
        StepUntil(() => loads.All(l => l.IsDone));
        Assert.All(loads, l => Assert.Null(l.Exception));
    }

    private static byte[] Flipped(byte[] bytes)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[copy.Length / 2] ^= 0xFF;
        return copy;
    }

    private static string FileOf(BundleManifest manifest, string name) => manifest.GetBundleInfo(name)!.FileName;
}
