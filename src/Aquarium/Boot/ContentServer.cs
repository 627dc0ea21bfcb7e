using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aquarium.Boot;

/// <summary>A small HTTP server on 127.0.0.1 that serves the files of one content directory, for the hot update.</summary>
/// <remarks>
/// <para>Plain GET (and HEAD) only: each answer carries Content-Length and closes its connection. Only
/// regular files inside the directory are served: a missing file, a directory (there are no listings), a
/// symbolic link anywhere on the way, and any path that would leave the directory answer 404; other
/// methods answer 405, a request that cannot be read 400. A single byte range ("Range: bytes=N-",
/// "bytes=N-M", "bytes=-N") is answered 206 with its part of the file, a range past the end 416, so a cut
/// download can be resumed. Each request is printed as one line: method, path, status and body size.</para>
/// <para>Threads: the accept loop and each connection run on the thread pool; the log writer is written under a lock.</para>
/// </remarks>
public sealed class ContentServer : IDisposable
{
    private const int MaxHeadBytes = 8192;

    private readonly string root;
    private readonly TcpListener listener;
    private readonly TextWriter log;
    private readonly CancellationTokenSource stopping = new();
    private Task? accepting;

    /// <summary>A server for <paramref name="directory"/> on <paramref name="port"/> (0: any free port), printing to <paramref name="log"/>.</summary>
    /// <exception cref="DirectoryNotFoundException">The directory does not exist.</exception>
    public ContentServer(string directory, int port, TextWriter log)
    {
        root = Path.GetFullPath(directory);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"The content directory '{root}' does not exist; build the content first (aquarium build-content --out DIR).");
        listener = new TcpListener(IPAddress.Loopback, port);
        this.log = log;
    }

    /// <summary>The most body bytes sent per second on each answer, to watch an update progress; 0 sends at full speed.</summary>
    public int BytesPerSecond { get; set; }

    /// <summary>The port listened on; known once started.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The server's address, "http://127.0.0.1:port/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Starts listening and answering.</summary>
    /// <exception cref="SocketException">The port is taken.</exception>
    public void Start()
    {
        listener.Start();
        accepting = Task.Run(AcceptAsync);
    }

    /// <summary>Stops listening; the answers in progress end on their own.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The accept loop ends with a cancellation when the listener stops.
        }
    }

    /// <summary>The file a request path names, or null when it names no regular file inside the directory.</summary>
    public string? ResolveFile(string requestPath)
    {
        int query = requestPath.IndexOfAny(['?', '#']);
        string path = Uri.UnescapeDataString(query < 0 ? requestPath : requestPath[..query]);
        if (!path.StartsWith('/') || path.Contains('\0') || path.Contains('\\'))
            return null;
        string full = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            return null;
        // A link could lead out of the directory: every step from the root to the file must be a plain entry.
        for (string? step = full; step != null && step != root; step = Path.GetDirectoryName(step))
        {
            if (new FileInfo(step).LinkTarget != null)
                return null;
        }
        return full;
    }

    /// <summary>The byte range a Range header asks of a file of <paramref name="length"/> bytes: null for the whole file, (0, -1) when no byte of it is there.</summary>
    /// <remarks>One range only; a header of another unit, several ranges or bad numbers is ignored, as HTTP allows.</remarks>
    public static (long From, long To)? ParseRange(string? header, long length)
    {
        if (header == null || !header.StartsWith("bytes=", StringComparison.Ordinal) || header.Contains(','))
            return null;
        string[] ends = header["bytes=".Length..].Split('-');
        if (ends.Length != 2)
            return null;
        bool hasFrom = long.TryParse(ends[0], out long from) && from >= 0;
        bool hasTo = long.TryParse(ends[1], out long to) && to >= 0;
        if (!hasFrom && hasTo && ends[0].Length == 0)
            return to == 0 ? (0, -1) : (Math.Max(0, length - to), length - 1);
        if (!hasFrom || (ends[1].Length > 0 && (!hasTo || to < from)))
            return null;
        if (from >= length)
            return (0, -1);
        return (from, hasTo ? Math.Min(to, length - 1) : length - 1);
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string[]? head = await ReadHeadAsync(stream);
                string[] parts = head?[0].Split(' ') ?? [];
                if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                {
                    await AnswerAsync(stream, "-", "-", 400, "Bad Request");
                    return;
                }
                string method = parts[0];
                string target = parts[1];
                if (method != "GET" && method != "HEAD")
                {
                    await AnswerAsync(stream, method, target, 405, "Method Not Allowed");
                    return;
                }
                string? file = ResolveFile(target);
                if (file == null)
                {
                    await AnswerAsync(stream, method, target, 404, "Not Found");
                    return;
                }
                await using FileStream body = File.OpenRead(file);
                (long From, long To)? range = ParseRange(Header(head!, "Range"), body.Length);
                if (range is { To: < 0 })
                {
                    await AnswerAsync(stream, method, target, 416, "Range Not Satisfiable", $"Content-Range: bytes */{body.Length}\r\n");
                    return;
                }
                (long from, long to) = range ?? (0, body.Length - 1);
                string extra = range == null ? "" : $"Content-Range: bytes {from}-{to}/{body.Length}\r\n";
                body.Position = from;
                await AnswerAsync(stream, method, target, range == null ? 200 : 206, range == null ? "OK" : "Partial Content", extra,
                    method == "GET" ? body : null, to - from + 1);
            }
            catch (IOException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream, string method, string target, int status, string reason,
        string extraHeaders = "", Stream? body = null, long length = 0)
    {
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nAccept-Ranges: bytes\r\n{extraHeaders}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        if (body != null)
            await WriteBodyAsync(stream, body, length);
        lock (log)
            log.WriteLine($"{method} {target} {status} {length} bytes");
    }

    // At a limited rate the body goes in twentieths of a second's worth, with a pause after each.
    private async Task WriteBodyAsync(NetworkStream stream, Stream body, long length)
    {
        int rate = BytesPerSecond;
        var chunk = new byte[rate > 0 ? Math.Max(1, rate / 20) : 64 * 1024];
        for (long left = length; left > 0;)
        {
            int read = await body.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)));
            if (read == 0)
                return;
            await stream.WriteAsync(chunk.AsMemory(0, read));
            left -= read;
            if (rate > 0)
                await Task.Delay(50);
        }
    }

    // Reads the head up to its blank line and gives its lines, or null when it is too long or cut short.
    private static async Task<string[]?> ReadHeadAsync(NetworkStream stream)
    {
        var head = new byte[MaxHeadBytes];
        int filled = 0;
        while (filled < head.Length)
        {
            int read = await stream.ReadAsync(head.AsMemory(filled));
            if (read == 0)
                return null;
            filled += read;
            string text = Encoding.ASCII.GetString(head, 0, filled);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
                return text[..end].Split("\r\n");
        }
        return null;
    }

    private static string? Header(string[] head, string name)
    {
        foreach (string line in head.AsSpan(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
                return line[(colon + 1)..].Trim();
        }
        return null;
    }
}
