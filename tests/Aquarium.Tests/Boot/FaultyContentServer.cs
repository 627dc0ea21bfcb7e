using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aquarium.Tests.Boot;

/// <summary>How <see cref="FaultyContentServer"/> answers one path.</summary>
public enum Fault
{
    /// <summary>The file as it is.</summary>
    None,

    /// <summary>Half the body, then the connection is reset.</summary>
    CutMidBody,

    /// <summary>Half the body, then the connection closes normally: shorter than its Content-Length.</summary>
    ShortBody,

    /// <summary>404 Not Found.</summary>
    NotFound,
}

/// <summary>A raw HTTP/1.1 server on 127.0.0.1 that serves the files of a folder, with a fault per path on demand.</summary>
/// <remarks>
/// Written on a bare socket so that it can break a response in ways a real server would not. It counts the
/// requests that are being answered at once, and can hold each answer a little so that overlaps show.
/// </remarks>
public sealed class FaultyContentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string root;
    private readonly Dictionary<string, Fault> faults = new();
    private readonly List<string> requested = new();
    private readonly Task accepting;
    private int inFlight;
    private int maxInFlight;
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

    /// <summary>The most answers in progress at once so far.</summary>
    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    /// <summary>Answers in progress now.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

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

    /// <summary>Answers finished so far.</summary>
    public int Answered => Volatile.Read(ref answered);

    /// <summary>Paths asked for, in order.</summary>
    public string[] Requested
    {
        get { lock (requested) return requested.ToArray(); }
    }

    public void SetFault(string path, Fault fault)
    {
        lock (faults)
            faults[path] = fault;
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync();
            }
            catch (Exception) when (!listener.Server.IsBound)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(socket));
        }
    }

    private async Task AnswerAsync(Socket socket)
    {
        int now = Interlocked.Increment(ref inFlight);
        for (int seen = maxInFlight; now > seen; seen = maxInFlight)
            Interlocked.CompareExchange(ref maxInFlight, now, seen);
        try
        {
            string path = await ReadRequestPathAsync(socket);
            lock (requested)
                requested.Add(path);
            Fault fault;
            lock (faults)
                fault = faults.GetValueOrDefault(path, Fault.None);
            string file = Path.Combine(root, path.TrimStart('/'));
            if (fault == Fault.NotFound || !File.Exists(file))
            {
                await SendAsync(socket, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                socket.Close();
                return;
            }
            byte[] body = await File.ReadAllBytesAsync(file);
            await SendAsync(socket, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            if (HoldMillis > 0)
                await Task.Delay(HoldMillis);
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

    private static async Task<string> ReadRequestPathAsync(Socket socket)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n"))
        {
            int read = await socket.ReceiveAsync(buffer, SocketFlags.None);
            if (read == 0)
                break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? Uri.UnescapeDataString(requestLine[1]) : "/";
    }

    private static Task SendAsync(Socket socket, string text) => socket.SendAsync(Encoding.ASCII.GetBytes(text), SocketFlags.None);

    public void Dispose()
    {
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
