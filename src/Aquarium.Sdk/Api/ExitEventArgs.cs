namespace QxSdk.Api;

/// <summary>The SDK's answer to a request to leave the game.</summary>
public sealed class ExitEventArgs : EventArgs
{
    /// <summary>The SDK's status code for the request.</summary>
    public int States { get; set; }

    /// <summary>Whether the SDK showed its own exit page.</summary>
    public bool isShow { get; set; }
}
