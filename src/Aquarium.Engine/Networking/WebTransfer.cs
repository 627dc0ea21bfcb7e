using System.IO.Compression;
using System.IO.Hashing;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;

namespace Aquarium.Engine;

/// <summary>Fetches the bytes of one address on the thread pool: http and https, <c>file:</c>, and <c>jar:file:…!/entry</c>.</summary>
/// <remarks>
/// <para>The body goes to memory (<see cref="Data"/>) or, with <see cref="FilePath"/>, to a file; either way
/// its length and CRC-32 are counted as it arrives. <see cref="MaxBytes"/> stops a body as soon as it passes
/// that size, so a server cannot make the transfer hold more than the caller expects.</para>
/// <para>http: redirects are followed (at most <see cref="MaxRedirects"/>) only to the same host or to one
/// of <see cref="RedirectHosts"/>, never from https to http. With <see cref="StallTimeout"/> the transfer
/// fails when no byte arrives for that long, waiting for the answer or within the body. With
/// <see cref="Resume"/> and a partial file at <see cref="FilePath"/>, the rest is asked for with a Range
/// request; a server that answers with the whole file (200) gets it written from the start.</para>
/// <para>The worker writes the counters and, last, the done flag; the main thread reads them (volatile), so
/// once <see cref="IsDone"/> reads true, every other member is final. All http traffic shares one
/// <see cref="HttpClient"/>, as the client is meant to be used.</para>
/// </remarks>
internal sealed class WebTransfer
{
    /// <summary>The most redirects one transfer follows.</summary>
    public const int MaxRedirects = 5;

    private const int ChunkBytes = 64 * 1024;

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    private readonly CancellationTokenSource cancellation = new();
    private readonly Crc32 crc = new();
    private long receivedBytes;
    private long totalBytes = -1;
    private volatile bool isDone;

    public WebTransfer(string url)
    {
        Url = url;
    }

    /// <summary>The address fetched.</summary>
    public string Url { get; }

    /// <summary>The most body bytes accepted; a longer body fails the transfer. Negative: no limit.</summary>
    public long MaxBytes { get; init; } = -1;

    /// <summary>How long the transfer may go without receiving a byte before it fails; zero waits for ever.</summary>
    public TimeSpan StallTimeout { get; init; }

    /// <summary>Hosts besides the address's own that a redirect may lead to.</summary>
    public IReadOnlyCollection<string> RedirectHosts { get; init; } = Array.Empty<string>();

    /// <summary>The file the body is written to instead of memory; null keeps it in <see cref="Data"/>.</summary>
    public string? FilePath { get; init; }

    /// <summary>Continue a partial file at <see cref="FilePath"/> with a Range request instead of starting it again.</summary>
    public bool Resume { get; init; }

    /// <summary>Whether the transfer has ended, well or not.</summary>
    public bool IsDone => isDone;

    /// <summary>Bytes of the body had so far, a resumed file's earlier bytes included.</summary>
    public long ReceivedBytes => Interlocked.Read(ref receivedBytes);

    /// <summary>Had ÷ expected bytes, 0 while the size is unknown, 1 when done.</summary>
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

    /// <summary>The body in memory; null until done, on failure, or when it went to a file.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The length of the whole body once done (of the whole file when it went to one).</summary>
    public long BodyLength { get; private set; }

    /// <summary>The CRC-32 of the whole body once done (of the whole file when it went to one).</summary>
    public uint BodyCrc32 { get; private set; }

    /// <summary>Whether a partial file was continued rather than written again.</summary>
    public bool Resumed { get; private set; }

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
            Fail(0, cancellation.IsCancellationRequested ? "Request aborted"
                : StallTimeout > TimeSpan.Zero ? $"No data arrived from '{Url}' for {StallTimeout.TotalSeconds:0.##} s (after {ReceivedBytes} bytes); the transfer stalled."
                : $"The request to '{Url}' timed out.");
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
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancellation.Token);
        long offset = Resume && FilePath != null && File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
        using HttpResponseMessage? response = await SendFollowingRedirectsAsync(uri, offset, stall);
        if (response == null)
            return;
        ResponseCode = (long)response.StatusCode;
        if (offset > 0 && response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // The partial file is as long as the whole one or longer: it is no prefix to continue.
            File.Delete(FilePath!);
            response.Dispose();
            using HttpResponseMessage? whole = await SendFollowingRedirectsAsync(uri, 0, stall);
            if (whole != null)
                await ReceiveAsync(whole, 0, stall);
            return;
        }
        await ReceiveAsync(response, offset, stall);
    }

    private async Task ReceiveAsync(HttpResponseMessage response, long offset, CancellationTokenSource stall)
    {
        ResponseCode = (long)response.StatusCode;
        if (!response.IsSuccessStatusCode)
        {
            Fail(ResponseCode, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            return;
        }
        bool continues = offset > 0 && response.StatusCode == HttpStatusCode.PartialContent;
        if (continues && response.Content.Headers.ContentRange?.From != offset)
        {
            Fail(ResponseCode, $"The server answered the range from byte {offset} of '{Url}' with another range ({response.Content.Headers.ContentRange}).");
            return;
        }
        long start = continues ? offset : 0;
        long? length = response.Content.Headers.ContentLength;
        if (length.HasValue)
        {
            Interlocked.Exchange(ref totalBytes, start + length.Value);
            if (MaxBytes >= 0 && start + length.Value > MaxBytes)
            {
                Fail(ResponseCode, TooLong(start + length.Value));
                return;
            }
        }
        await using Stream body = await response.Content.ReadAsStreamAsync(stall.Token);
        await CopyAsync(body, start, stall);
    }

    // Sends the request, following redirects the policy allows; null (with the failure set) when one is refused.
    private async Task<HttpResponseMessage?> SendFollowingRedirectsAsync(Uri uri, long offset, CancellationTokenSource stall)
    {
        Uri current = uri;
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            if (offset > 0)
                request.Headers.Range = new RangeHeaderValue(offset, null);
            ArmStall(stall);
            HttpResponseMessage response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token);
            if ((int)response.StatusCode is < 300 or > 399 || response.Headers.Location == null)
                return response;
            var next = new Uri(current, response.Headers.Location);
            ResponseCode = (long)response.StatusCode;
            response.Dispose();
            if (hop >= MaxRedirects)
            {
                Fail(ResponseCode, $"'{Url}' redirects more than {MaxRedirects} times; the request stops.");
                return null;
            }
            if (!IsAllowedRedirect(current, next))
            {
                Fail(ResponseCode, $"'{current}' redirects to '{next}', which is not on its host; the request follows redirects only to the same host (or to a host the settings allow).");
                return null;
            }
            current = next;
        }
    }

    private bool IsAllowedRedirect(Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttps && (to.Scheme != Uri.UriSchemeHttp || from.Scheme == Uri.UriSchemeHttps))
            return false;
        if (string.Equals(from.Host, to.Host, StringComparison.OrdinalIgnoreCase))
            return true;
        foreach (string host in RedirectHosts)
        {
            if (string.Equals(host, to.Host, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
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
        long size = length();
        Interlocked.Exchange(ref totalBytes, size);
        if (MaxBytes >= 0 && size > MaxBytes)
        {
            Fail(0, TooLong(size));
            return;
        }
        await using Stream stream = open();
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancellation.Token);
        if (await CopyAsync(stream, 0, stall))
            ResponseCode = 200;
    }

    // Copies the body from byte `start` on (to memory, or to the file after its first `start` bytes); false when it failed.
    private async Task<bool> CopyAsync(Stream source, long start, CancellationTokenSource stall)
    {
        Stream sink = FilePath == null
            ? new MemoryStream(totalBytes > 0 && totalBytes < int.MaxValue ? (int)totalBytes : 0)
            : OpenFile(start);
        bool tooLong = false;
        try
        {
            Interlocked.Exchange(ref receivedBytes, start);
            Resumed = start > 0;
            byte[] chunk = new byte[ChunkBytes];
            while (true)
            {
                ArmStall(stall);
                int read = await source.ReadAsync(chunk, stall.Token);
                if (read == 0)
                    break;
                if (MaxBytes >= 0 && ReceivedBytes + read > MaxBytes)
                {
                    Fail(ResponseCode, TooLong(ReceivedBytes + read));
                    tooLong = true;
                    return false;
                }
                await sink.WriteAsync(chunk.AsMemory(0, read), cancellation.Token);
                crc.Append(chunk.AsSpan(0, read));
                Interlocked.Add(ref receivedBytes, read);
            }
            BodyLength = ReceivedBytes;
            BodyCrc32 = crc.GetCurrentHashAsUInt32();
            if (sink is MemoryStream memory)
                Data = memory.ToArray();
            return true;
        }
        finally
        {
            await sink.DisposeAsync();
            // A body longer than expected is not the file asked for: nothing of it is worth continuing.
            if (tooLong && FilePath != null)
                File.Delete(FilePath);
        }
    }

    // The file opened to take the body from byte `start` on; the CRC-32 first takes in the bytes already there.
    private FileStream OpenFile(long start)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath!))!);
        var file = new FileStream(FilePath!, start > 0 ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.ReadWrite);
        if (start > 0)
        {
            crc.Append(file);
            file.SetLength(start);
            file.Position = start;
        }
        return file;
    }

    private void ArmStall(CancellationTokenSource stall)
    {
        if (StallTimeout > TimeSpan.Zero)
            stall.CancelAfter(StallTimeout);
    }

    private string TooLong(long bytes) =>
        $"The body of '{Url}' passed the {MaxBytes} bytes expected ({bytes} bytes or more); the transfer is stopped.";

    private void Fail(long responseCode, string error)
    {
        ResponseCode = responseCode;
        Error = error;
        Data = null;
    }
}
