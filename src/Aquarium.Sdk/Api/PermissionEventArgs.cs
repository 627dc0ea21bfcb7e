namespace QxSdk.Api;

/// <summary>The SDK's answer to a permission request.</summary>
public sealed class PermissionEventArgs : EventArgs
{
    /// <summary>The SDK's status code for the request.</summary>
    public int States { get; set; }

    /// <summary>The permissions granted, as the SDK lists them.</summary>
    public string? Granted { get; set; }
}
