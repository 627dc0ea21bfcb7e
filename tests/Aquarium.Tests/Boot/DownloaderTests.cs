using System.Text;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Bundle.Downloader;

namespace Aquarium.Tests.Boot;

/// <summary>The downloader against a real HTTP server on 127.0.0.1: manifest, download list, bundles and faults.</summary>
public sealed class DownloaderTests : DownloaderWorld
{
    [Theory]
    [InlineData("ftp://example.com/content", "Invalid uri:ftp://example.com/content,Need http or https.")]
    [InlineData("file:///data/jar:x/bundles/", "Invalid uri:file:///data/jar:x/bundles/,Need http or https.")]
    [InlineData(null, "Invalid uri:null,Need http or https.")]
    public void BaseUri_RefusedAddress_RaisesAndKeepsTheOldOne(string? address, string message)
    {
        var downloader = Downloader();
        Uri before = downloader.BaseUri!;

        var error = Assert.Throws<NotSupportedException>(() => downloader.BaseUri = address == null ? null : new Uri(address));

        Assert.Equal(message, error.Message);
        Assert.Same(before, downloader.BaseUri);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/0.1/")]
    [InlineData("https://cdn.example.com/0.1/")]
    [InlineData("JAR:file:///data/app/base.apk!/assets/bundles/")]
    [InlineData("file:///data/user/bundles/")]
    public void BaseUri_AcceptedAddress_IsStored(string address)
    {
        var downloader = Downloader();
        downloader.BaseUri = new Uri(address);
        Assert.Equal(new Uri(address), downloader.BaseUri);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/0.1", "manifest.dat", "http://127.0.0.1:8080/0.1/manifest.dat")]
    [InlineData("http://127.0.0.1:8080/0.1/", "res/b1.bundle", "http://127.0.0.1:8080/0.1/res/b1.bundle")]
    [InlineData("jar:file:/data/app/base.apk!/assets/bundles/", "res/b1.bundle", "jar:file:///data/app/base.apk!/assets/bundles/res/b1.bundle")]
    public void GetAbsoluteUri_RelativePath_JoinsWithOneSlash(string baseAddress, string relativePath, string expected)
    {
        Assert.Equal(expected, new ExposedDownloader(new Uri(baseAddress)).Resolve(relativePath));
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    public void MaxDownloadTaskCount_Set_StoresAtLeastOneAndDefaultsNonPositive(int value, int expected)
    {
        var downloader = Downloader();
        downloader.MaxDownloadTaskCount = value;
        Assert.Equal(expected > 0 ? expected : 2 * Environment.ProcessorCount, downloader.MaxDownloadTaskCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Constructor_LimitBelowOne_IsRefused(int limit)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new WWWDownloader(new Uri(Server.BaseUrl), limit, false));
        Assert.Contains("at least 1", error.Message);
    }

    [Fact]
    public void DownloadManifest_Downloaded_WaitsBesideTheManifestInForce()
    {
        Directory.CreateDirectory(StoreBundles);
        File.WriteAllText(Stored(BundleSetting.ManifestFilename), "in force");

        var result = Finish(Downloader().DownloadManifest(BundleSetting.ManifestFilename));

        Assert.Null(result.Exception);
        Assert.Equal(5, result.Result.GetAllBundleInfos().Length);
        Assert.Equal("in force", File.ReadAllText(Stored(BundleSetting.ManifestFilename)));
        Assert.False(File.Exists(Stored(BundleSetting.ManifestFilename + ContentStore.BACKUP_EXTENSION)));
        Assert.Equal(File.ReadAllText(Path.Combine(ServedBundles, BundleSetting.ManifestFilename)),
            File.ReadAllText(Stored(BundleSetting.ManifestFilename + ContentStore.PENDING_EXTENSION)));
    }

    [Fact]
    public void DownloadManifest_BodyDoesNotParse_FailsAndStoresNothing()
    {
        File.WriteAllText(Path.Combine(ServedBundles, BundleSetting.ManifestFilename), "<html>not a manifest</html>");

        var result = Finish(Downloader().DownloadManifest(BundleSetting.ManifestFilename));

        Assert.NotNull(result.Exception);
        Assert.False(Directory.Exists(StoreBundles) && Directory.EnumerateFileSystemEntries(StoreBundles).Any());
    }

    [Theory]
    [InlineData("../outside.dat")]
    [InlineData("/tmp/outside.dat")]
    public void DownloadManifest_PathLeavesTheStore_FailsAndWritesNothing(string relativePath)
    {
        var result = Finish(Downloader().DownloadManifest(relativePath));

        Assert.IsType<ArgumentException>(result.Exception);
        Assert.Empty(Server.Requested);
        Assert.False(File.Exists(Path.Combine(StoreBundles, "..", "outside.dat")));
    }

    [Fact]
    public void ParseDownloadList_SomeStored_ListsTheOthersInOrder()
    {
        CopyServedBundlesToStore("res/b2", "res/b4");

        var list = Finish(Downloader().ParseDownloadList(RemoteManifest));

        Assert.Equal(["res/b1", "res/b3", "res/b5"], list.Result.Select(b => b.Name));
    }

    [Fact]
    public void DownloadBundles_AllPresent_CompletesTrueWithoutARequest()
    {
        CopyServedBundlesToStore();

        var result = Finish(Downloader().DownloadBundles(RemoteManifest.GetAllBundleInfos().ToList()));

        Assert.True(result.Result);
        Assert.Empty(Server.Requested);
        Assert.Equal(5, result.Progress.TotalCount);
        Assert.Equal(5, result.Progress.CompletedCount);
        Assert.Equal(result.Progress.TotalSize, result.Progress.CompletedSize);
    }

    [Fact]
    public void DownloadBundles_FiveMissingLimitTwo_NeverMoreThanTwoInFlight()
    {
        Server.HoldMillis = 60;
        var progress = new List<(long Completed, int Count)>();
        var result = Downloader(limit: 2).DownloadBundles(RemoteManifest.GetAllBundleInfos().ToList());
        result.AddProgressCallback(p => progress.Add((p.CompletedSize, p.CompletedCount)));
        Finish(result);

        Assert.Null(result.Exception);
        Assert.True(result.Result);
        Assert.Equal(2, Server.MaxHeldAtOnce);
        Assert.Equal(5, Server.Answered);
        foreach (BundleInfo bundle in RemoteManifest.GetAllBundleInfos())
            Assert.Equal(File.ReadAllBytes(Path.Combine(ServedBundles, bundle.FileName)), File.ReadAllBytes(Stored(bundle.FileName)));
        Assert.Equal(5, result.Progress.CompletedCount);
        Assert.Equal(result.Progress.TotalSize, result.Progress.CompletedSize);
        Assert.Equal(progress.Select(p => p.Completed).Order(), progress.Select(p => p.Completed));
        Assert.Empty(Directory.GetFiles(StoreBundles, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("short")]
    [InlineData("404")]
    [InlineData("changed")]
    [InlineData("longer")]
    [InlineData("huge")]
    [InlineData("html")]
    [InlineData("stall")]
    [InlineData("redirect")]
    [InlineData("down")]
    public void DownloadBundles_Fault_FailsStoresNothingCorruptAndALaterRunSkipsWhatWasStored(string fault)
    {
        BundleSetting.StallTimeoutSeconds = 0.3;
        string faulty = RemoteManifest.GetBundleInfo("res/b3")!.FileName;
        string servedFile = Path.Combine(ServedBundles, faulty);
        byte[] good = File.ReadAllBytes(servedFile);
        WWWDownloader downloader = Downloader();
        switch (fault)
        {
            case "cut": Server.SetFault("/" + faulty, Fault.CutMidBody); break;
            case "short": Server.SetFault("/" + faulty, Fault.ShortBody); break;
            case "404": Server.SetFault("/" + faulty, Fault.NotFound); break;
            case "changed": File.WriteAllBytes(servedFile, Flipped(good)); break;
            case "longer": File.WriteAllBytes(servedFile, [.. good, 1, 2, 3]); break;
            case "huge": File.WriteAllBytes(servedFile, new byte[8 << 20]); break;
            case "html": Server.SetFault("/" + faulty, Fault.HtmlPage); break;
            case "stall": Server.SetFault("/" + faulty, Fault.StallAfterHeaders); break;
            case "redirect": Server.SetFault("/" + faulty, Fault.Redirect); break;
            case "down": downloader = new WWWDownloader(new Uri("http://127.0.0.1:9/"), 2, false); break;
        }
        var bundles = RemoteManifest.GetAllBundleInfos().ToList();

        using var log = new ConsoleLogCapture();
        var failed = Finish(downloader.DownloadBundles(bundles));

        Assert.NotNull(failed.Exception);
        Assert.False(string.IsNullOrEmpty(failed.Exception!.Message));
        Assert.Contains(log.Messages, m => m.Contains("Downloads AssetBundle '") && m.Contains(failed.Exception.Message));
        Assert.False(File.Exists(Stored(faulty)));
        if (fault is "huge" or "html" or "changed" or "longer")
            Assert.False(File.Exists(Stored(faulty) + ContentStore.PARTIAL_EXTENSION));
        var storedAfterFault = bundles.Where(b => File.Exists(Stored(b.FileName))).ToList();
        foreach (BundleInfo bundle in storedAfterFault)
            Assert.Equal(File.ReadAllBytes(Path.Combine(ServedBundles, bundle.FileName)), File.ReadAllBytes(Stored(bundle.FileName)));

        Server.SetFault("/" + faulty, Fault.None);
        File.WriteAllBytes(servedFile, good);
        Server.WaitUntilQuiet();
        int requestsBefore = Server.Requested.Length;
        var later = Finish(Downloader().DownloadBundles(bundles));

        Assert.Null(later.Exception);
        Assert.True(later.Result);
        string[] laterRequests = Server.Requested[requestsBefore..];
        Assert.Equal(bundles.Count - storedAfterFault.Count, laterRequests.Length);
        foreach (BundleInfo bundle in storedAfterFault)
            Assert.DoesNotContain("/" + bundle.FileName, laterRequests);
        Assert.Equal(good, File.ReadAllBytes(Stored(faulty)));
    }

    [Fact]
    public void DownloadBundles_ThroughTheCacheWithAWrongBody_FailsAndCachesNothing()
    {
        BundleInfo bundle = RemoteManifest.GetBundleInfo("res/b2")!;
        Server.SetFault("/" + bundle.FileName, Fault.HtmlPage, times: 1);
        var downloader = new WWWDownloader(new Uri(Server.BaseUrl), 2, useCache: true);

        var failed = Finish(downloader.DownloadBundles([bundle]));

        Assert.Contains("CRC-32", failed.Exception!.Message);
        Assert.False(BundleUtils.ExistsInCache(bundle));
        var later = Finish(downloader.DownloadBundles([bundle]));
        Assert.True(later.Result);
        Assert.True(BundleUtils.ExistsInCache(bundle));
    }

    [Theory]
    [InlineData("../../escape.bundle")]
    [InlineData("res/%2e%2e/%2e%2e/escape.bundle")]
    public void DownloadManifest_ServerNamesAFileOutsideTheStore_FailsAndStoresNothing(string fileName)
    {
        string manifestFile = Path.Combine(ServedBundles, BundleSetting.ManifestFilename);
        File.WriteAllText(manifestFile, File.ReadAllText(manifestFile).Replace(RemoteManifest.GetBundleInfo("res/b1")!.FileName, fileName));

        var result = Finish(Downloader().DownloadManifest(BundleSetting.ManifestFilename));

        Assert.IsType<ArgumentException>(result.Exception);
        Assert.Contains("leaves the bundle directory", result.Exception!.Message);
        Assert.False(File.Exists(Stored(BundleSetting.ManifestFilename + ContentStore.PENDING_EXTENSION)));
    }

    private void CopyServedBundlesToStore(params string[] names)
    {
        foreach (BundleInfo bundle in RemoteManifest.GetAllBundleInfos())
        {
            if (names.Length > 0 && !names.Contains(bundle.Name))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Stored(bundle.FileName))!);
            File.Copy(Path.Combine(ServedBundles, bundle.FileName), Stored(bundle.FileName));
        }
    }

    private static byte[] Flipped(byte[] bytes)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[copy.Length / 2] ^= 0xFF;
        return copy;
    }

    /// <summary>Opens the address resolution to the tests.</summary>
    private sealed class ExposedDownloader(Uri baseUri) : WWWDownloader(baseUri)
    {
        public string Resolve(string relativePath) => GetAbsoluteUri(relativePath);
    }
}
