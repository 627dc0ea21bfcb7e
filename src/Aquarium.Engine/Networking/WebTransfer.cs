using System.IO.Compression;
using System.Net.Http;

namespace Aquarium.Engine;

/// <summary>Fetches the bytes of one address on the thread pool: http and https, <c>file:</c>, and <c>jar:file:…!/entry</c>.</summary>
/// <remarks>
/// The worker writes the counters and, last, the done flag; the main thread reads them (volatile), so once
/// <see cref="IsDone"/> reads true, <see cref="Data"/>, <see cref="Error"/> and <see cref="ResponseCode"/> are
/// final. All http traffic shares one <see cref="HttpClient"/>, as the client is meant to be used.
/// </remarks>
internal sealed class WebTransfer
{
    private const int ChunkBytes = 64 * 1024;

    private static readonly HttpClient SharedClient = new();

    private readonly CancellationTokenSource cancellation = new();
    private long receivedBytes;
    private long totalBytes = -1;
    private volatile bool isDone;

    public WebTransfer(string url)
    {
        Url = url;
    }

    /// <summary>The address fetched.</summary>
    public string Url { get; }

    /// <summary>Whether the transfer has ended, well or not.</summary>
    public bool IsDone => isDone;

    /// <summary>Bytes received so far.</summary>
    public long ReceivedBytes => Interlocked.Read(ref receivedBytes);

    /// <summary>Received ÷ expected bytes, 0 while the size is unknown, 1 when done.</summary>
    public float Progress
    {
        get
        {
            if (isDone)
                return 1f;
            long total = Interlocked.Read(ref totalBytes);
            return total > 0 ? Math.Min(1f, (float)ReceivedBytes / total) : 0f;
        }
    }

    /// <summary>The body; null until done or on failure.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The failure text, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, 200 for a local read that worked, 0 when nothing answered.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Starts the transfer on the thread pool.</summary>
    public void Start() => Task.Run(RunAsync);

    /// <summary>Asks a running transfer to stop; it ends with the error "Request aborted".</summary>
    public void Abort() => cancellation.Cancel();

    private async Task RunAsync()
    {
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri))
                Fail(0, $"Cannot parse the address '{Url}'.");
            else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                await FetchHttpAsync(uri);
            else if (uri.IsFile)
                await ReadAsync(() => File.OpenRead(uri.LocalPath), () => new FileInfo(uri.LocalPath).Length);
            else if (uri.Scheme == "jar")
                await ReadArchiveEntryAsync();
            else
                Fail(0, $"Unsupported protocol '{uri.Scheme}' in '{Url}'.");
        }
        catch (OperationCanceledException)
        {
            Fail(0, "Request aborted");
        }
        catch (Exception e) when (e is IOException or HttpRequestException or UnauthorizedAccessException or InvalidDataException)
        {
            Fail(ResponseCode, e.Message);
        }
        finally
        {
            isDone = true;
        }
    }

    private async Task FetchHttpAsync(Uri uri)
    {
        using HttpResponseMessage response = await SharedClient.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellation.Token);
        ResponseCode = (long)response.StatusCode;
        if (!response.IsSuccessStatusCode)
        {
            Fail(ResponseCode, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            return;
        }
        long? length = response.Content.Headers.ContentLength;
        if (length.HasValue)
            Interlocked.Exchange(ref totalBytes, length.Value);
        await using Stream body = await response.Content.ReadAsStreamAsync(cancellation.Token);
        Data = await CopyAsync(body);
    }

    // jar:file:///path/base.apk!/assets/x reads the entry "assets/x" of the archive /path/base.apk.
    private async Task ReadArchiveEntryAsync()
    {
        int bang = Url.LastIndexOf('!');
        if (bang < 0 || !Url.StartsWith("jar:file:", StringComparison.OrdinalIgnoreCase))
        {
            Fail(0, $"The address '{Url}' names no archive entry; write it as jar:file:///archive!/entry.");
            return;
        }
        string archivePath = new Uri(Url["jar:".Length..bang]).LocalPath;
        string entryName = Url[(bang + 1)..].TrimStart('/');
        using ZipArchive archive = ZipFile.OpenRead(archivePath);
        ZipArchiveEntry? entry = archive.GetEntry(entryName) ?? archive.GetEntry("/" + entryName);
        if (entry == null)
        {
            Fail(404, $"The archive '{archivePath}' has no entry '{entryName}'.");
            return;
        }
        await ReadAsync(entry.Open, () => entry.Length);
    }

    private async Task ReadAsync(Func<Stream> open, Func<long> length)
    {
        Interlocked.Exchange(ref totalBytes, length());
        await using Stream stream = open();
        Data = await CopyAsync(stream);
        ResponseCode = 200;
    }

    private async Task<byte[]> CopyAsync(Stream source)
    {
        long expected = Interlocked.Read(ref totalBytes);
        using var buffer = new MemoryStream(expected > 0 && expected < int.MaxValue ? (int)expected : 0);
        byte[] chunk = new byte[ChunkBytes];
        int read;
        while ((read = await source.ReadAsync(chunk, cancellation.Token)) > 0)
        {
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref receivedBytes, read);
        }
        return buffer.ToArray();
    }

    private void Fail(long responseCode, string error)
    {
        ResponseCode = responseCode;
        Error = error;
        Data = null;
    }
}
