using System.Collections;

namespace Aquarium.Engine;

/// <summary>A GET request for an address: http and https, <c>file:</c>, or an archive entry <c>jar:file:…!/entry</c>.</summary>
/// <remarks>
/// The transfer runs on the thread pool (http through one shared client); a global routine carries its
/// progress to this object once a frame, so every member is read on the main thread and changes only
/// between frames. <see cref="Dispose"/> aborts a running transfer.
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

    /// <summary>A request for the body as bytes and text.</summary>
    public static WebRequest Get(string url) => new(url, new DownloadHandlerBuffer());

    /// <summary>A request for a bundle, not cached.</summary>
    public static WebRequest GetAssetBundle(string url) => new(url, new DownloadHandlerAssetBundle(FileNameOf(url)));

    /// <summary>A request for a bundle through the versioned cache: a cached version is read from the cache instead of the address.</summary>
    public static WebRequest GetAssetBundle(string url, CachedAssetBundle cachedBundle) =>
        new(url, new DownloadHandlerAssetBundle(cachedBundle));

    /// <summary>Starts the request; sending twice gives the same operation.</summary>
    /// <exception cref="ObjectDisposedException">The request was disposed.</exception>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation != null)
            return _operation;
        _operation = new WebRequestAsyncOperation(this);
        _transfer = new WebTransfer(SourceUrl());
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
        if (downloadHandler is DownloadHandlerAssetBundle { cacheKey: { } key } && Caching.IsVersionCached(key))
            return new Uri(Caching.VersionPath(key.name, key.hash)).AbsoluteUri;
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
        if (transfer.Data != null && !_disposed)
            downloadHandler.Receive(transfer.Data);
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
