/*
 * Serves canned answers from a background loop that starts in the constructor and takes one
 * request at a time until `Dispose` stops the listener. Tests fill the route table with `Route`,
 * also while the loop runs, so both sides lock it.
 */
using System.Net;
using System.Net.Sockets;

namespace Aquarium.Tests.Support;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers each path with a fixed status and body.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int Status, byte[] Body)> routes = new();
    private readonly Task serving;

    public LoopbackServer()
    {
        // The prefix needs a concrete port and a trailing slash, so a free port is found first.
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        serving = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Counts unrouted requests too.
    /// </summary>
    public int Requests { get; private set; }

    public void Route(string path, int status, byte[] body)
    {
        lock (routes)
            routes[path] = (status, body);
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (!listener.IsListening)
            {
                return;
            }
            (int Status, byte[] Body) answer;
            lock (routes)
            {
                Requests++;
                // The lookup ignores the query: "/a?x=1" uses the route "/a". An unknown path gets
                // 404 with an empty body.
                answer = routes.TryGetValue(context.Request.Url!.AbsolutePath, out var found) ? found : (404, Array.Empty<byte>());
            }
            context.Response.StatusCode = answer.Status;
            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body);
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Stopping comes before the wait: it fails the pending `GetContextAsync` and clears
        // `IsListening`, which lets `Serve` return.
        listener.Stop();
        listener.Close();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener's last wait ends with an error when it is closed.
        }
    }
}
