namespace QxSdk.Api;

/// <summary>The SDK's answer to a login, logout or account switch.</summary>
public sealed class AccountEventArgs : EventArgs
{
    /// <summary>The SDK's status code for the request.</summary>
    public int States { get; set; }

    /// <summary>The SDK's error text, if any.</summary>
    public string? ErrMsg { get; set; }

    /// <summary>The logged-in account; null when the SDK sent no user text.</summary>
    public QxUserInfo? UserInfo { get; set; }
}
