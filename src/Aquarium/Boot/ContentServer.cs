using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aquarium.Boot;

/// <summary>A small HTTP server on 127.0.0.1 that serves the files of one content directory, for the hot update.</summary>
/// <remarks>
/// <para>Plain GET (and HEAD) only: each answer carries Content-Length and closes its connection. A missing
/// file, a directory (there are no listings) and any path that would leave the directory answer 404;
/// other methods answer 405, a request that cannot be read 400. Each request is printed as one line:
/// method, path, status and body size.</para>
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

    /// <summary>The file a request path names, or null when it names none inside the directory.</summary>
    public string? ResolveFile(string requestPath)
    {
        int query = requestPath.IndexOfAny(['?', '#']);
        string path = Uri.UnescapeDataString(query < 0 ? requestPath : requestPath[..query]);
        if (!path.StartsWith('/') || path.Contains('\0') || path.Contains('\\'))
            return null;
        string full = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(full) ? full : null;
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
                string? requestLine = await ReadRequestLineAsync(stream);
                string[] parts = requestLine?.Split(' ') ?? [];
                if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                {
                    await AnswerAsync(stream, "-", "-", 400, "Bad Request", null);
                    return;
                }
                string method = parts[0];
                string target = parts[1];
                if (method != "GET" && method != "HEAD")
                {
                    await AnswerAsync(stream, method, target, 405, "Method Not Allowed", null);
                    return;
                }
                string? file = ResolveFile(target);
                if (file == null)
                {
                    await AnswerAsync(stream, method, target, 404, "Not Found", null);
                    return;
                }
                byte[] body = await File.ReadAllBytesAsync(file);
                await AnswerAsync(stream, method, target, 200, "OK", method == "GET" ? body : null, body.Length);
            }
            catch (IOException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream, string method, string target, int status, string reason, byte[]? body, long length = 0)
    {
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        if (body != null)
            await WriteBodyAsync(stream, body);
        lock (log)
            log.WriteLine($"{method} {target} {status} {length} bytes");
    }

    // At a limited rate the body goes in twentieths of a second's worth, with a pause after each.
    private async Task WriteBodyAsync(NetworkStream stream, byte[] body)
    {
        int rate = BytesPerSecond;
        if (rate <= 0)
        {
            await stream.WriteAsync(body);
            return;
        }
        int chunk = Math.Max(1, rate / 20);
        for (int offset = 0; offset < body.Length; offset += chunk)
        {
            await stream.WriteAsync(body.AsMemory(offset, Math.Min(chunk, body.Length - offset)));
            await Task.Delay(50);
        }
    }

    // Reads the head up to its blank line and gives its first line, or null when it is too long or cut short.
    private static async Task<string?> ReadRequestLineAsync(NetworkStream stream)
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
                return text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
        }
        return null;
    }
}
