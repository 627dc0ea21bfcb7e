using System.Collections;

namespace Aquarium.Engine;

/// <summary>A GET request for an address: http and https, <c>file:</c>, or an archive entry <c>jar:file:…!/entry</c>.</summary>
/// <remarks>
/// <para>The transfer runs on the thread pool (http through one shared client); a global routine carries its
/// progress to this object once a frame, so every member is read on the main thread and changes only
/// between frames. <see cref="Dispose"/> aborts a running transfer.</para>
/// <para>Set before sending: <see cref="stallTimeout"/> fails a transfer that stops receiving bytes,
/// <see cref="maxBodyBytes"/> stops a body that passes the size expected, and redirects lead only to the
/// same host or to one of <see cref="redirectHosts"/> (never from https to http).</para>
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private WebTransfer? _transfer;
    private WebRequestAsyncOperation? _operation;
    private bool _disposed;

    /// <summary>A request for <paramref name="url"/> whose body goes to <paramref name="downloadHandler"/>.</summary>
    public WebRequest(string url, DownloadHandler downloadHandler)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.downloadHandler = downloadHandler ?? throw new ArgumentNullException(nameof(downloadHandler));
    }

    /// <summary>The address.</summary>
    public string url { get; }

    /// <summary>"GET".</summary>
    public string method => "GET";

    /// <summary>What receives the body.</summary>
    public DownloadHandler downloadHandler { get; }

    /// <summary>Whether the request has finished, well or not.</summary>
    public bool isDone { get; private set; }

    /// <summary>0 to 1 while downloading (0 while the size is unknown), 1 when done; -1 before sending.</summary>
    public float downloadProgress { get; private set; } = -1f;

    /// <summary>Bytes received so far.</summary>
    public ulong downloadedBytes { get; private set; }

    /// <summary>The failure text, or null.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status (200 for a local read that worked), 0 when nothing answered.</summary>
    public long responseCode { get; private set; }

    /// <summary>Seconds the request may go without receiving a byte (waiting for the answer or within the body) before it fails; 0 waits for ever.</summary>
    public double stallTimeout { get; set; }

    /// <summary>The most body bytes accepted; a longer body fails the request as soon as it passes them. Negative (the default): no limit.</summary>
    public long maxBodyBytes { get; set; } = -1;

    /// <summary>Hosts besides the address's own that a redirect may lead to; none by default.</summary>
    public IReadOnlyCollection<string> redirectHosts { get; set; } = Array.Empty<string>();

    /// <summary>A request for the body as bytes and text.</summary>
    public static WebRequest Get(string url) => new(url, new DownloadHandlerBuffer());

    /// <summary>A request for a bundle, not cached; a non-zero <paramref name="crc"/> is checked before the bundle is opened.</summary>
    public static WebRequest GetAssetBundle(string url, uint crc = 0) => new(url, new DownloadHandlerAssetBundle(FileNameOf(url), crc));

    /// <summary>A request for a bundle through the versioned cache: a cached version is read from the cache instead of the address.</summary>
    /// <remarks>A non-zero <paramref name="crc"/> is checked before the body reaches the cache, and against a cached copy before it is used.</remarks>
    public static WebRequest GetAssetBundle(string url, CachedAssetBundle cachedBundle, uint crc = 0) =>
        new(url, new DownloadHandlerAssetBundle(cachedBundle, crc));

    /// <summary>Starts the request; sending twice gives the same operation.</summary>
    /// <exception cref="ObjectDisposedException">The request was disposed.</exception>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation != null)
            return _operation;
        _operation = new WebRequestAsyncOperation(this);
        var file = downloadHandler as DownloadHandlerFile;
        _transfer = new WebTransfer(SourceUrl())
        {
            MaxBytes = maxBodyBytes,
            StallTimeout = TimeSpan.FromSeconds(Math.Max(0, stallTimeout)),
            RedirectHosts = redirectHosts,
            FilePath = file?.path,
            Resume = file?.resume ?? false,
        };
        downloadProgress = 0f;
        _transfer.Start();
        Coroutines.Start(Pump(_transfer, _operation));
        return _operation;
    }

    /// <summary>Stops a running request; it ends with an error.</summary>
    public void Abort() => _transfer?.Abort();

    /// <summary>Aborts a running transfer and drops the body.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _transfer?.Abort();
        downloadHandler.Dispose();
    }

    private string SourceUrl()
    {
        if (downloadHandler is DownloadHandlerAssetBundle { cacheKey: { } key } handler && Caching.IsVersionCached(key))
        {
            handler.readsCache = true;
            return new Uri(Caching.VersionPath(key.name, key.hash)).AbsoluteUri;
        }
        return url;
    }

    private IEnumerator Pump(WebTransfer transfer, WebRequestAsyncOperation operation)
    {
        while (!transfer.IsDone)
        {
            Publish(transfer);
            operation.Report(downloadProgress);
            yield return null;
        }
        Publish(transfer);
        error = transfer.Error;
        responseCode = transfer.ResponseCode;
        if (error == null && !_disposed)
            error = downloadHandler.Receive(transfer);
        isDone = true;
        operation.Finish();
    }

    private void Publish(WebTransfer transfer)
    {
        downloadedBytes = (ulong)transfer.ReceivedBytes;
        downloadProgress = transfer.IsDone ? 1f : transfer.Progress;
    }

    private static string FileNameOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ? Path.GetFileName(uri.AbsolutePath) : Path.GetFileName(url);
}
