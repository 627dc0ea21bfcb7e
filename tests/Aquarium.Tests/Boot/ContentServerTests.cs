using System.Net.Sockets;
using System.Text;
using Aquarium.Boot;

namespace Aquarium.Tests.Boot;

/// <summary>The content server answers raw requests on 127.0.0.1: files, missing files, directories, escapes, methods.</summary>
public sealed class ContentServerTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "aquarium-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter log = new();
    private readonly ContentServer server;

    public ContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "site", "0.1", "res"));
        File.WriteAllText(Path.Combine(root, "site", "0.1", "manifest.dat"), "{\"version\":\"1\"}");
        File.WriteAllText(Path.Combine(root, "site", "0.1", "res", "a b.bundle"), "bundle bytes");
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        server = new ContentServer(Path.Combine(root, "site"), 0, log);
        server.Start();
    }

    [Fact]
    public void Get_ExistingFile_AnswersItWithContentLengthAndPrintsTheRequest()
    {
        string answer = Send("GET /0.1/manifest.dat HTTP/1.1\r\nHost: x\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 200 OK\r\n", answer);
        Assert.Contains("\r\nContent-Length: 15\r\n", answer);
        Assert.EndsWith("\r\n\r\n{\"version\":\"1\"}", answer);
        Assert.Contains("GET /0.1/manifest.dat 200 15 bytes", log.ToString());
    }

    [Fact]
    public void Get_EscapedName_AnswersTheFile()
    {
        Assert.EndsWith("bundle bytes", Send("GET /0.1/res/a%20b.bundle HTTP/1.1\r\n\r\n"));
    }

    [Theory]
    [InlineData("/0.1/missing.bundle")]
    [InlineData("/0.1/")]
    [InlineData("/0.1/res")]
    [InlineData("/../secret.txt")]
    [InlineData("/0.1/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    public void Get_NoFileInsideTheDirectory_Answers404(string path)
    {
        string answer = Send($"GET {path} HTTP/1.1\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 404 Not Found\r\n", answer);
        Assert.Contains("\r\nContent-Length: 0\r\n", answer);
        Assert.DoesNotContain("outside", answer);
    }

    [Theory]
    [InlineData("bytes=7-", "206 Partial Content", "bytes 7-11/12", "bytes")]
    [InlineData("bytes=0-5", "206 Partial Content", "bytes 0-5/12", "bundle")]
    [InlineData("bytes=-5", "206 Partial Content", "bytes 7-11/12", "bytes")]
    [InlineData("bytes=12-", "416 Range Not Satisfiable", "bytes */12", "")]
    [InlineData("bytes=5-2", "200 OK", null, "bundle bytes")]
    [InlineData("items=0-1", "200 OK", null, "bundle bytes")]
    public void Get_Range_AnswersThatPartOfTheFile(string range, string status, string? contentRange, string body)
    {
        string answer = Send($"GET /0.1/res/a%20b.bundle HTTP/1.1\r\nRange: {range}\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status}\r\n", answer);
        Assert.Contains($"\r\nContent-Length: {body.Length}\r\n", answer);
        if (contentRange != null)
            Assert.Contains($"\r\nContent-Range: {contentRange}\r\n", answer);
        else
            Assert.DoesNotContain("Content-Range", answer);
        Assert.EndsWith("\r\n\r\n" + body, answer);
    }

    [Theory]
    [InlineData("/0.1/linked.txt")]
    [InlineData("/0.1/up/secret.txt")]
    public void Get_SymbolicLinkOnTheWay_Answers404(string path)
    {
        File.CreateSymbolicLink(Path.Combine(root, "site", "0.1", "linked.txt"), Path.Combine(root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "site", "0.1", "up"), root);

        string answer = Send($"GET {path} HTTP/1.1\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 404 Not Found\r\n", answer);
        Assert.DoesNotContain("outside", answer);
    }

    [Theory]
    [InlineData("POST /0.1/manifest.dat HTTP/1.1\r\nContent-Length: 0\r\n\r\n", "HTTP/1.1 405 Method Not Allowed")]
    [InlineData("nonsense\r\n\r\n", "HTTP/1.1 400 Bad Request")]
    public void Request_NotAPlainGet_IsRefused(string request, string statusLine)
    {
        Assert.StartsWith(statusLine + "\r\n", Send(request));
    }

    [Fact]
    public async Task Get_ThroughHttpClient_ReadsTheBody()
    {
        using var client = new HttpClient();
        Assert.Equal("bundle bytes", await client.GetStringAsync(server.BaseUrl + "0.1/res/a%20b.bundle"));
    }

    [Fact]
    public void Get_AtALimitedRate_SendsTheWholeBody()
    {
        server.BytesPerSecond = 200;
        Assert.EndsWith("\r\n\r\nbundle bytes", Send("GET /0.1/res/a%20b.bundle HTTP/1.1\r\n\r\n"));
    }

    private string Send(string request)
    {
        using var client = new TcpClient("127.0.0.1", server.Port);
        NetworkStream stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(root, true);
    }
}
