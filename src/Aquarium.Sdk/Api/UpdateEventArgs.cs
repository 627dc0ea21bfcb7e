namespace QxSdk.Api;

/// <summary>Progress of the SDK's app update.</summary>
public sealed class UpdateEventArgs : EventArgs
{
    /// <summary>The SDK's status code for the update.</summary>
    public int States { get; set; }

    /// <summary>The update's progress, as the SDK counts it.</summary>
    public int Progress { get; set; }
}
