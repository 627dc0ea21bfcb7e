namespace Aquarium.Engine;

/// <summary>Writes the body of a request to a file as it arrives, so a large body never sits in memory.</summary>
/// <remarks>
/// The file is written in place: on failure it holds what arrived. With <see cref="resume"/>, a file already
/// at <see cref="path"/> is taken as the first part of the body and only the rest is asked for (an HTTP Range
/// request); a server that ignores the range sends the whole body, which then replaces the file.
/// </remarks>
public sealed class DownloadHandlerFile : DownloadHandler
{
    /// <summary>A handler writing to <paramref name="path"/>, continuing a partial file there when <paramref name="resume"/> is set.</summary>
    public DownloadHandlerFile(string path, bool resume = false)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
        this.resume = resume;
    }

    /// <summary>The file the body goes to.</summary>
    public string path { get; }

    /// <summary>Whether a partial file at <see cref="path"/> is continued rather than written again.</summary>
    public bool resume { get; }

    /// <summary>The file's length once the request has succeeded.</summary>
    public long length { get; private set; }

    /// <summary>The CRC-32 of the whole file once the request has succeeded.</summary>
    public uint crc32 { get; private set; }

    /// <summary>Whether the server continued the partial file instead of sending it whole.</summary>
    public bool resumed { get; private set; }

    internal override string? Receive(WebTransfer transfer)
    {
        length = transfer.BodyLength;
        crc32 = transfer.BodyCrc32;
        resumed = transfer.Resumed;
        return base.Receive(transfer);
    }
}
