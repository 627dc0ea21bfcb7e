namespace QXFramework.Bundle.Downloader;

/// <summary>A transfer that did not complete (no answer, an error status, a cut or stalled body); its message is the transport's text.</summary>
/// <remarks>Unlike a body that arrived and was refused, asking again may mend it.</remarks>
public sealed class TransferException : Exception
{
    /// <summary>A failed transfer whose reason is <paramref name="message"/>.</summary>
    public TransferException(string message) : base(message)
    {
    }
}
