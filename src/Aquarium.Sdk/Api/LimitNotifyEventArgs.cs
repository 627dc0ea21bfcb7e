namespace QxSdk.Api;

/// <summary>A limit notice from the SDK.</summary>
public sealed class LimitNotifyEventArgs : EventArgs
{
    /// <summary>The notice; null when the SDK sent no text.</summary>
    public QxLimitNotifyInfo? NotifyInfo { get; set; }
}
