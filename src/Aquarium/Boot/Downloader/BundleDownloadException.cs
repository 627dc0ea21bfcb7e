namespace QXFramework.Bundle.Downloader;

/// <summary>The failure of one bundle's download; its message is the transport's or the check's text.</summary>
public sealed class BundleDownloadException : Exception
{
    /// <summary>A failure of <paramref name="bundle"/> whose reason is <paramref name="message"/>.</summary>
    public BundleDownloadException(BundleInfo bundle, string message) : base(message)
    {
        Bundle = bundle;
    }

    /// <summary>The bundle that failed.</summary>
    public BundleInfo Bundle { get; }
}
