namespace QxSdk.Api;

/// <summary>The SDK's answer to a share.</summary>
public sealed class ShareEventArgs : EventArgs
{
    /// <summary>The SDK's status code for the share.</summary>
    public int States { get; set; }

    /// <summary>The SDK's text about the share.</summary>
    public string? Message { get; set; }
}
