using System.Text;

namespace Aquarium.Engine;

/// <summary>What a <see cref="WebRequest"/> does with the body it receives.</summary>
public abstract class DownloadHandler : IDisposable
{
    private byte[]? _data;

    /// <summary>The body, once the request has succeeded; null before, on failure, or when the body went to a file.</summary>
    public byte[]? data => _data;

    /// <summary>The body as UTF-8 text, or null.</summary>
    public string? text => _data == null ? null : Encoding.UTF8.GetString(_data);

    /// <summary>Whether the body has arrived in full.</summary>
    public bool isDone { get; private set; }

    /// <summary>Takes the body of a transfer that succeeded; called once, on the main thread.</summary>
    /// <returns>Why the body is refused (the request then fails with it), or null.</returns>
    internal virtual string? Receive(WebTransfer transfer)
    {
        _data = transfer.Data;
        isDone = true;
        return null;
    }

    /// <summary>Drops the body.</summary>
    public virtual void Dispose() => _data = null;
}
