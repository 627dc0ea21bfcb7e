using Aquarium.Tests.Support;
using System.IO.Compression;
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
}
