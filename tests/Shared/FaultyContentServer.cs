using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aquarium.Tests.Support;

/// <summary>How <see cref="FaultyContentServer"/> answers one path.</summary>
public enum Fault
{
    /// <summary>The file as it is (a Range request gets the rest from that byte, unless ranges are switched off).</summary>
    None,

    /// <summary>Half the body, then the connection is reset.</summary>
    CutMidBody,

    /// <summary>Half the body, then the connection closes normally: shorter than its Content-Length.</summary>
    ShortBody,

    /// <summary>404 Not Found.</summary>
    NotFound,

    /// <summary>The head and the first bytes of the body, then nothing more until the client gives up.</summary>
    StallAfterHeaders,

    /// <summary>200 OK with an HTML error page instead of the file.</summary>
    HtmlPage,

    /// <summary>302 Found to <see cref="FaultyContentServer.RedirectTarget"/> followed by the path.</summary>
    Redirect,
}

/// <summary>A raw HTTP/1.1 server on 127.0.0.1 that serves the files of a folder, with a fault per path on demand.</summary>
/// <remarks>
/// Written on a bare socket so that it can break a response in ways a real server would not. It records each
/// request (path and Range header), counts the requests being answered at once, and can hold each answer a
/// little so that overlaps show.
/// </remarks>
public sealed class FaultyContentServer : IDisposable
{
    /// <summary>How many bytes of the body <see cref="Fault.StallAfterHeaders"/> sends before it stalls.</summary>
    public const int StallAfterBytes = 16;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string root;
    private readonly Dictionary<string, (Fault Fault, int Times)> faults = new();
    private readonly List<(string Path, string? Range)> requests = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task accepting;
    private int inFlight;
    private int held;
    private int maxHeld;
    private int answered;

    public FaultyContentServer(string root)
    {
        this.root = root;
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        accepting = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    /// <summary>How long each answer waits before its body is sent.</summary>
    public int HoldMillis { get; set; }

    /// <summary>Whether Range requests get the rest of the file (206); false answers them with the whole file (200).</summary>
    public bool HonoursRanges { get; set; } = true;

    /// <summary>Where <see cref="Fault.Redirect"/> sends the client: an address the path is appended to.</summary>
    public string RedirectTarget { get; set; } = "http://example.invalid/";

    /// <summary>The most answers waiting out <see cref="HoldMillis"/> at once so far: how many requests the client had open together.</summary>
    /// <remarks>
    /// Counted over the hold only, before any byte of the body leaves: the client can send its next request as soon as it has a whole
    /// body, which may be before this server's task that sent it has finished, so counting whole answers could see one too many.
    /// </remarks>
    public int MaxHeldAtOnce => Volatile.Read(ref maxHeld);

    /// <summary>Answers in progress now.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Answers finished so far.</summary>
    public int Answered => Volatile.Read(ref answered);

    /// <summary>Paths asked for, in order.</summary>
    public string[] Requested
    {
        get { lock (requests) return requests.Select(r => r.Path).ToArray(); }
    }

    /// <summary>The Range header of each request that carried one, with its path, in order.</summary>
    public (string Path, string Range)[] RangeRequests
    {
        get { lock (requests) return requests.Where(r => r.Range != null).Select(r => (r.Path, r.Range!)).ToArray(); }
    }

    /// <summary>Answers the next <paramref name="times"/> requests of <paramref name="path"/> (all of them when negative) with <paramref name="fault"/>.</summary>
    public void SetFault(string path, Fault fault, int times = -1)
    {
        lock (faults)
            faults[path] = (fault, times);
    }

    /// <summary>Waits until no answer has been in progress and no request has arrived for <paramref name="quietMillis"/>.</summary>
    /// <remarks>A client that gave up on a transfer may still have its request read a moment later.</remarks>
    public void WaitUntilQuiet(int quietMillis = 150)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        int seen = -1;
        DateTime quietSince = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline)
        {
            int now = Requested.Length;
            if (now != seen || InFlight > 0)
            {
                seen = now;
                quietSince = DateTime.UtcNow;
            }
            else if ((DateTime.UtcNow - quietSince).TotalMilliseconds >= quietMillis)
                return;
            Thread.Sleep(10);
        }
    }

    private Fault TakeFault(string path)
    {
        lock (faults)
        {
            if (!faults.TryGetValue(path, out var entry) || entry.Times == 0)
                return Fault.None;
            if (entry.Times > 0)
                faults[path] = (entry.Fault, entry.Times - 1);
            return entry.Fault;
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stopping.Token);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException or OperationCanceledException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(socket));
        }
    }

    private async Task HoldAsync()
    {
        int now = Interlocked.Increment(ref held);
        for (int seen = maxHeld; now > seen; seen = maxHeld)
            Interlocked.CompareExchange(ref maxHeld, now, seen);
        await Task.Delay(HoldMillis);
        Interlocked.Decrement(ref held);
    }

    // A client may open a connection and keep it idle in its pool without a request: only a request counts as an answer in progress.
    private async Task AnswerAsync(Socket socket)
    {
        (string Path, string? Range)? request;
        try
        {
            request = await ReadRequestAsync(socket);
        }
        catch (SocketException)
        {
            request = null;
        }
        if (request is not var (path, range))
        {
            socket.Close();
            return;
        }
        Interlocked.Increment(ref inFlight);
        try
        {
            lock (requests)
                requests.Add((path, range));
            Fault fault = TakeFault(path);
            string file = Path.Combine(root, path.TrimStart('/'));
            if (fault == Fault.Redirect)
            {
                await SendAsync(socket, $"HTTP/1.1 302 Found\r\nLocation: {RedirectTarget.TrimEnd('/')}{path}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                socket.Close();
                return;
            }
            if (fault == Fault.HtmlPage)
            {
                byte[] page = Encoding.UTF8.GetBytes("<html><body><h1>502 Bad Gateway</h1>the origin is down</body></html>");
                await SendAsync(socket, $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {page.Length}\r\nConnection: close\r\n\r\n");
                await socket.SendAsync(page, SocketFlags.None);
                socket.Shutdown(SocketShutdown.Send);
                socket.Close();
                return;
            }
            if (fault == Fault.NotFound || !File.Exists(file))
            {
                await SendAsync(socket, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                socket.Close();
                return;
            }
            byte[] whole = await File.ReadAllBytesAsync(file);
            long from = HonoursRanges ? RangeStart(range) : -1;
            byte[] body = from > 0 && from < whole.Length ? whole[(int)from..] : whole;
            string status = body.Length < whole.Length
                ? $"206 Partial Content\r\nContent-Range: bytes {from}-{whole.Length - 1}/{whole.Length}"
                : "200 OK";
            await SendAsync(socket, $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nAccept-Ranges: bytes\r\nConnection: close\r\n\r\n");
            if (HoldMillis > 0)
                await HoldAsync();
            if (fault == Fault.StallAfterHeaders)
            {
                await socket.SendAsync(body.AsMemory(0, Math.Min(StallAfterBytes, body.Length)), SocketFlags.None);
                await UntilClientLeavesAsync(socket);
                socket.Close();
                return;
            }
            int sent = fault == Fault.None ? body.Length : body.Length / 2;
            await socket.SendAsync(body.AsMemory(0, sent), SocketFlags.None);
            if (fault == Fault.CutMidBody)
                socket.LingerState = new LingerOption(true, 0);
            else
                socket.Shutdown(SocketShutdown.Send);
            socket.Close();
        }
        catch (SocketException)
        {
            socket.Close();
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
            Interlocked.Increment(ref answered);
        }
    }

    // A stalled answer ends when the client closes its side or the server stops.
    private async Task UntilClientLeavesAsync(Socket socket)
    {
        var buffer = new byte[256];
        try
        {
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, stopping.Token) > 0)
            {
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException)
        {
        }
    }

    // "bytes=N-" gives N; anything else (no header, other forms) gives -1.
    private static long RangeStart(string? range)
    {
        if (range == null || !range.StartsWith("bytes=", StringComparison.Ordinal) || !range.EndsWith('-'))
            return -1;
        return long.TryParse(range["bytes=".Length..^1], out long start) ? start : -1;
    }

    // The request's path and Range header; null when the client closes before a whole head arrives.
    private static async Task<(string Path, string? Range)?> ReadRequestAsync(Socket socket)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n"))
        {
            int read = await socket.ReceiveAsync(buffer, SocketFlags.None);
            if (read == 0)
                return null;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        string[] lines = head.ToString().Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        string? range = lines.FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))?["Range:".Length..].Trim();
        return (requestLine.Length > 1 ? Uri.UnescapeDataString(requestLine[1]) : "/", range);
    }

    private static Task SendAsync(Socket socket, string text) => socket.SendAsync(Encoding.ASCII.GetBytes(text), SocketFlags.None);

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The accept loop ends with an error when the listener stops.
        }
    }
}
