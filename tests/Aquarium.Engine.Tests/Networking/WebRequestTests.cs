using Aquarium.Tests.Support;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Aquarium.Engine;
using Aquarium.Engine.Tests.Assets;

namespace Aquarium.Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    private readonly BundleFiles files = new();
    private readonly EngineLoop loop = new();

    public void Dispose()
    {
        Caching.cachePath = null!;
        files.Dispose();
    }

    private WebRequest Send(WebRequest request)
    {
        WebRequestAsyncOperation operation = request.SendWebRequest();
        BundleFiles.StepUntil(loop, () => operation.isDone);
        Assert.True(request.isDone);
        return request;
    }

    [Fact]
    public void Get_FileAddress_ReadsBytesWithProgressAndCount()
    {
        string path = Path.Combine(files.Folder, "manifest.dat");
        byte[] body = Encoding.UTF8.GetBytes(new string('x', 200_000));
        File.WriteAllBytes(path, body);

        using WebRequest request = Send(WebRequest.Get(new Uri(path).AbsoluteUri));

        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(body, request.downloadHandler.data);
        Assert.Equal((ulong)body.Length, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Fact]
    public void Get_MissingFile_EndsWithErrorAndNoBody()
    {
        using WebRequest request = Send(WebRequest.Get(new Uri(Path.Combine(files.Folder, "none.dat")).AbsoluteUri));

        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Null(request.downloadHandler.data);
    }

    [Fact]
    public void Get_JarAddress_ReadsArchiveEntry()
    {
        string apk = Path.Combine(files.Folder, "base.apk");
        using (ZipArchive archive = ZipFile.Open(apk, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(archive.CreateEntry("assets/bundles/manifest.dat").Open()))
            writer.Write("{}");

        using WebRequest found = Send(WebRequest.Get("jar:file://" + apk + "!/assets/bundles/manifest.dat"));
        using WebRequest missing = Send(WebRequest.Get("jar:file://" + apk + "!/assets/none.dat"));

        Assert.Equal("{}", found.downloadHandler.text);
        Assert.Contains("none.dat", missing.error);
    }

    [Fact]
    public void Get_Http_ReadsBodyAndReportsStatusErrors()
    {
        using var server = new LoopbackServer();
        server.Route("/0.1/manifest.dat", 200, Encoding.UTF8.GetBytes("manifest"));

        using WebRequest ok = Send(WebRequest.Get(server.BaseUrl + "0.1/manifest.dat"));
        using WebRequest notFound = Send(WebRequest.Get(server.BaseUrl + "0.1/none.dat"));

        Assert.Equal("manifest", DownloadHandlerBuffer.GetContent(ok));
        Assert.Equal(200, ok.responseCode);
        Assert.Equal(404, notFound.responseCode);
        Assert.Contains("404", notFound.error);
        Assert.Null(notFound.downloadHandler.data);
    }

    [Fact]
    public void Get_UnknownScheme_EndsWithError()
    {
        using WebRequest request = Send(WebRequest.Get("ftp://127.0.0.1/x"));

        Assert.Contains("ftp", request.error);
    }

    [Fact]
    public void GetAssetBundle_WithHash_KeepsVersionAndServesItFromTheCache()
    {
        Caching.cachePath = Path.Combine(files.Folder, "cache");
        using var server = new LoopbackServer();
        byte[] bundleBytes = File.ReadAllBytes(files.Write("src.bundle", ("Assets/a.txt", "from server")));
        server.Route("/0.1/res/a.bundle", 200, bundleBytes);
        var key = new CachedAssetBundle("res/a.bundle", Hash128.Parse("0123456789abcdef0123456789abcdef"));

        using WebRequest first = Send(WebRequest.GetAssetBundle(server.BaseUrl + "0.1/res/a.bundle", key));
        AssetBundle firstBundle = DownloadHandlerAssetBundle.GetContent(first)!;
        Assert.Equal("from server", firstBundle.LoadAsset<TextAsset>("Assets/a.txt")!.text);
        firstBundle.Unload(true);
        Assert.True(Caching.IsVersionCached(key));

        server.Route("/0.1/res/a.bundle", 404, Array.Empty<byte>());
        using WebRequest second = Send(WebRequest.GetAssetBundle(server.BaseUrl + "0.1/res/a.bundle", key));

        AssetBundle cached = DownloadHandlerAssetBundle.GetContent(second)!;
        Assert.Null(second.error);
        Assert.Equal("from server", cached.LoadAsset<TextAsset>("Assets/a.txt")!.text);
        Assert.Equal(1, server.Requests);
        cached.Unload(true);
    }

    [Fact]
    public void GetAssetBundle_NotABundle_GivesNullContent()
    {
        string path = Path.Combine(files.Folder, "junk.bundle");
        File.WriteAllText(path, "junk");
        using var log = new ConsoleLogCapture();

        using WebRequest request = Send(WebRequest.GetAssetBundle(new Uri(path).AbsoluteUri));

        Assert.Null(request.error);
        Assert.Null(DownloadHandlerAssetBundle.GetContent(request));
    }

    /// <summary>A served folder holding one file "f.bin" of <paramref name="size"/> bytes that differ along its length.</summary>
    private (FaultyContentServer Server, byte[] Body) ServeOneFile(int size = 300_000)
    {
        string site = Path.Combine(files.Folder, "site");
        Directory.CreateDirectory(site);
        byte[] body = new byte[size];
        for (int i = 0; i < size; i++)
            body[i] = (byte)(i * 7 + i / 251);
        File.WriteAllBytes(Path.Combine(site, "f.bin"), body);
        return (new FaultyContentServer(site), body);
    }

    [Fact]
    public void Get_ServerStallsAfterTheHead_FailsOnceNoByteArrivesForTheStallTimeout()
    {
        (FaultyContentServer server, _) = ServeOneFile();
        using (server)
        {
            server.SetFault("/f.bin", Fault.StallAfterHeaders);

            using WebRequest request = Send(new WebRequest(server.BaseUrl + "f.bin", new DownloadHandlerBuffer()) { stallTimeout = 0.3 });

            Assert.Contains("for 0.3 s", request.error);
            Assert.Contains("stalled", request.error);
            Assert.Null(request.downloadHandler.data);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Get_BodyLongerThanMaxBodyBytes_StopsWithAnErrorAndKeepsNothing(bool toFile)
    {
        (FaultyContentServer server, byte[] body) = ServeOneFile();
        using (server)
        {
            string path = Path.Combine(files.Folder, "out.bin");
            DownloadHandler handler = toFile ? new DownloadHandlerFile(path) : new DownloadHandlerBuffer();

            using WebRequest request = Send(new WebRequest(server.BaseUrl + "f.bin", handler) { maxBodyBytes = 1000 });

            Assert.Contains("passed the 1000 bytes expected", request.error);
            Assert.True(request.downloadedBytes <= 1000);
            Assert.Null(request.downloadHandler.data);
            Assert.False(File.Exists(path));
        }
    }

    [Theory]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("localhost", false, false)]
    [InlineData("localhost", true, true)]
    public void Get_Redirect_FollowedOnlyOnTheSameHostOrAnAllowedOne(string targetHost, bool allowed, bool followed)
    {
        (FaultyContentServer origin, byte[] body) = ServeOneFile();
        (FaultyContentServer target, _) = ServeOneFile();
        using (origin)
        using (target)
        {
            origin.SetFault("/f.bin", Fault.Redirect);
            origin.RedirectTarget = target.BaseUrl.Replace("127.0.0.1", targetHost);

            using WebRequest request = Send(new WebRequest(origin.BaseUrl + "f.bin", new DownloadHandlerBuffer())
            {
                redirectHosts = allowed ? [targetHost] : [],
            });

            if (followed)
            {
                Assert.Null(request.error);
                Assert.Equal(body, request.downloadHandler.data);
            }
            else
            {
                Assert.Contains("which is not on its host", request.error);
                Assert.Empty(target.Requested);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Get_ResumeAPartialFile_AsksForTheRestAndTakesTheWholeFileFromAServerWithoutRanges(bool honoursRanges)
    {
        (FaultyContentServer server, byte[] body) = ServeOneFile();
        using (server)
        {
            server.HonoursRanges = honoursRanges;
            string path = Path.Combine(files.Folder, "f.bin.part");
            File.WriteAllBytes(path, body[..100_000]);

            using WebRequest request = Send(new WebRequest(server.BaseUrl + "f.bin", new DownloadHandlerFile(path, resume: true)));

            var handler = (DownloadHandlerFile)request.downloadHandler;
            Assert.Null(request.error);
            Assert.Equal(body, File.ReadAllBytes(path));
            Assert.Equal(body.Length, handler.length);
            Assert.Equal(Crc32.HashToUInt32(body), handler.crc32);
            Assert.Equal(honoursRanges, handler.resumed);
            Assert.Equal([("/f.bin", "bytes=100000-")], server.RangeRequests);
        }
    }

    [Fact]
    public void GetAssetBundle_WithCrc_RefusesAWrongBodyBeforeTheCacheAndDropsACorruptCachedCopy()
    {
        Caching.cachePath = Path.Combine(files.Folder, "cache");
        using var server = new LoopbackServer();
        byte[] bundleBytes = File.ReadAllBytes(files.Write("src.bundle", ("Assets/a.txt", "from server")));
        uint crc = Crc32.HashToUInt32(bundleBytes);
        var key = new CachedAssetBundle("res/a.bundle", Hash128.Parse("0123456789abcdef0123456789abcdef"));
        server.Route("/a.bundle", 200, Encoding.UTF8.GetBytes("<html>error page</html>"));

        using WebRequest wrong = Send(WebRequest.GetAssetBundle(server.BaseUrl + "a.bundle", key, crc));

        Assert.Contains("CRC-32", wrong.error);
        Assert.Null(DownloadHandlerAssetBundle.GetContent(wrong));
        Assert.False(Caching.IsVersionCached(key));

        Caching.Store(key.name, key.hash, Encoding.UTF8.GetBytes("flipped bytes in the cache"));
        using WebRequest corrupt = Send(WebRequest.GetAssetBundle(server.BaseUrl + "a.bundle", key, crc));

        Assert.Contains("removed from the cache", corrupt.error);
        Assert.False(Caching.IsVersionCached(key));
        Assert.Equal(1, server.Requests);
    }
}
