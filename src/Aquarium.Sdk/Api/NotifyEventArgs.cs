namespace QxSdk.Api;

/// <summary>A notification result from the SDK.</summary>
public sealed class NotifyEventArgs : EventArgs
{
    /// <summary>The SDK's text.</summary>
    public string? Message { get; set; }
}
